/*
 * Tests the backlog window, the helpers that prepare its text, and rendering the in-game UI to a
 * texture. Each test gets its own GameScreen; a click on BtnBacklog takes the text from the
 * listener, and the window opens only if that text holds more than white space. What the UI
 * reports back is read in order from the listener's Heard list. SplitLines and StripTags are
 * static and are also called directly with small inputs.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.UI;

[Collection("static app state")]
public sealed class BacklogAndRenderTests : IDisposable
{
    private readonly GameScreen _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n\t ")]
    public void AnEmptyBacklogStaysClosedAndReportsFalse(string? text)
    {
        // Set the text before the click, since the click is what asks for it. A refused opening
        // still reports, as False.
        _s.Listener.Backlog = text;
        _s.Click("BtnBacklog");
        Assert.False(_s.Active("Backlog"));
        Assert.Equal(new[] { "backlog False" }, _s.Listener.Heard);
    }

    [Fact]
    public void TheBacklogShowsItsLinesScrolledToTheEndAndClosingReportsTwice()
    {
        // The markup is there to be removed: the last line must come out as "Line number 60.".
        var lines = Enumerable.Range(1, 60).Select(i => "<color=#ff0000>Line</color> number " + i + ".");
        _s.Listener.Backlog = string.Join("\n", lines);
        _s.Click("BtnBacklog");
        _s.Host.Step(3);
        Assert.True(_s.Active("Backlog"));
        Assert.Equal(new[] { "backlog True" }, _s.Listener.Heard);
        var list = _s.View._backlog._scrollView;
        Assert.Equal(60, list.Lines.Count);
        Assert.Equal("Line number 60.", list.Lines[^1]);
        // Scrolled to the newest lines, every row at one common size.
        Assert.Equal(0, list._scrollView.NormalizedPosition, 3);
        Assert.Contains("text=\"Line number 60.\"", _s.Dump());
        var sizes = list._list.Rows.Select(r => r.GetComponent<DynamicScrollTextItem>()!._text.FontSize).Distinct();
        Assert.Single(sizes);

        _s.Game.CloseBacklog();
        Assert.False(_s.Active("Backlog"));
        // Closing reports False twice, so a listener has to accept the same report again.
        Assert.Equal(new[] { "backlog True", "backlog False", "backlog False" }, _s.Listener.Heard);
    }

    [Fact]
    public void LongBacklogLinesBreakAtWhiteSpaceWithinTheViewsWidth()
    {
        // 200 words and 199 spaces make 999 characters without a newline, so every break comes
        // from the width.
        _s.Listener.Backlog = string.Join(" ", Enumerable.Repeat("word", 200));
        _s.Click("BtnBacklog");
        var lines = _s.View._backlog._scrollView.Lines;
        Assert.True(lines.Count > 5);
        Assert.All(lines, l => Assert.Matches("^word( word)*$", l));
        // Counting the words over all lines shows that none was lost or cut in two.
        Assert.Equal(200, lines.Sum(l => l.Split(' ').Length));
    }

    /// <summary>
    /// "a bb" is exactly 4 characters, so "ccc" moves to the next line. A word longer than the
    /// limit starts on its own line and is cut into pieces of 4, and blank lines are dropped. In
    /// the last case each emoji is two chars: a cut at 3 would split the second one, so the first
    /// line ends after 2.
    /// </summary>
    [Theory]
    [InlineData("a bb ccc", 4, new[] { "a bb", "ccc" })]
    [InlineData("abcdefghij", 4, new[] { "abcd", "efgh", "ij" })]
    [InlineData("to abcdefgh end", 4, new[] { "to", "abcd", "efgh", "end" })]
    [InlineData("one\n\ntwo", 10, new[] { "one", "two" })]
    [InlineData("\uD83D\uDE00\uD83D\uDE00x", 3, new[] { "\uD83D\uDE00", "\uD83D\uDE00x" })]
    public void Backlog_lines_keep_every_word_and_wrap_one_longer_than_a_line(string text, int n, string[] expected) =>
        Assert.Equal(expected, DynamicVScrollText.SplitLines(text, n));

    /// <summary>
    /// The i, b, size and color tags go, even with spaces inside the brackets. Other tags and a
    /// bare "&lt;" stay, and null stays null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("<i>a</i> <b>b</b> <size=40>c</size> <color=#fff>d</color>", "a b c d")]
    [InlineData("keep <u>this</u> < and 1<2", "keep <u>this</u> < and 1<2")]
    [InlineData("< b >x</ b >", "x")]
    public void StrippingRemovesOnlyStyleTags(string? text, string? expected) =>
        Assert.Equal(expected, BacklogUI.StripTags(text));

    [Fact]
    public void RenderingToATextureCompletesTheLineFirstAndTheUiCanBeHidden()
    {
        _s.Game.ShowTextBox(true);
        _s.Game.SetSpeech("Mia", "A line caught while it types.");
        _s.Host.Step();
        Assert.False(_s.Game.IsTextComplete());
        // The line is still typing here, so the call has to complete it or the picture would hold
        // only part of it.
        _s.Game.RenderToTexture(new RenderTexture(540, 960));
        Assert.True(_s.Game.IsTextComplete());
        _s.Host.Step(2);
        Assert.Equal("A line caught while it types.", _s.View._textBox._text.Text);
        Assert.True(_s.Game.GetRenderOrder() > 0);

        // False hides the whole view. True brings it back with the text box still shown, as it was
        // before.
        _s.Game.SetRenderToTexture(false);
        Assert.False(_s.View.SceneObject.ActiveInHierarchy);
        _s.Game.SetRenderToTexture(true);
        Assert.True(_s.Active("TextBox"));
        // The callback throws when run, so the test passes only if setting it does not call it.
        _s.Game.SetInputCallback(_ => throw new InvalidOperationException());
    }
}
