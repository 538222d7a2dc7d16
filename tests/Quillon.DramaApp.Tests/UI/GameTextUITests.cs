/*
 * Tests the text box of the in-game UI: typing a line out, the speaker plate and bubble, opacity,
 * the auto buttons, the continue marker and the Japanese layout. Calls go in through GameUI, and
 * the result is read from the dump or from the view's own labels. A line set by SetSpeech types
 * over several host steps, so tests either step the host or call CompleteText before they check
 * the whole text. The language table and the engine's modules are shared between tests, so tests
 * that change them undo it in a finally block.
 */
using Quillon.Player;

namespace Quillon.DramaApp.Tests.UI;

[Collection("static app state")]
public sealed class GameTextUITests : IDisposable
{
    private readonly GameScreen _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void CreatingTheUiRegistersItWithTheContentModuleWhichHidesTheBoxAndMarker()
    {
        // The GameScreen field has already created the UI, so registration is checked without any
        // further call.
        Assert.Same(_s.Game, Content.View);
        Assert.False(_s.Active("TextBox"));
        _s.Game.ShowTextBox(true);
        _s.Host.Step();
        Assert.False(_s.Active("TextBox/ReadyIcon"));
        _s.Game.SetContinueMarker(true);
        Assert.True(_s.Active("TextBox/ReadyIcon"));
        // Showing the box is reported to the listener, but the continue marker is not.
        Assert.Equal(new[] { "text True" }, _s.Listener.Heard);
        // A tap on the box is the story's (it advances the line); only its buttons take taps.
        var centre = _s.Ui.CanvasToScreen(_s.View._textBox._text.Rect.Rect.Center);
        Assert.False(_s.Ui.IsPointerOverUI(centre));
    }

    [Fact]
    public void FixedButtonLabelsFollowTheLanguage()
    {
        try
        {
            _s.Game.ShowTextBox(true);
            _s.Host.Step();
            // The box is already on screen, so labels that exist have to change in place, without
            // another step.
            Quillon.Player.UI.I18N.SetI18N(new Dictionary<string, string> { ["BUTTON_LOG"] = "Backlog", ["BUTTON_AUTO"] = "Auto" });
            Assert.Contains("text=\"Backlog\"", _s.Line("BtnBacklog/Label"));
            Assert.Contains("text=\"Auto\"", _s.Line("TextBox/BtnAutoOff/Label"));
        }
        finally
        {
            // The table is static: left as it is, it would change the labels in later tests.
            Quillon.Player.UI.I18N.Reset();
        }
    }

    [Fact]
    public void AFiftyCharacterLineTypesInHalfASecondAndATapShowsItAtOnce()
    {
        // 50 visible characters; the seven characters of markup must not add to the typing time.
        var line = new string('a', 25) + "<b>" + new string('b', 25) + "</b>";
        _s.Game.ShowTextBox(true);
        _s.Game.SetSpeech("Mia Rose", line);
        Assert.False(_s.Game.IsTextComplete());
        Assert.Contains("TextBox/Text active", _s.Dump());

        var frames = 0;
        while (!_s.Game.IsTextComplete() && frames < 100)
        {
            _s.Host.Step();
            frames++;
            // Fifty characters in half a second is 100 a second, and 15 frames in that time is
            // 1/30 s each. After 5 frames 16.7 characters are due, so 16 are visible.
            if (frames == 5)
            {
                // Part of the line shows; the rest keeps its place but is transparent.
                var text = _s.Line("TextBox/Text");
                Assert.Contains(new string('a', 16), text);
                Assert.Contains("#00000000", text);
            }
        }
        // Half a second is 15 frames; one more is allowed for rounding in the summed frame times.
        Assert.InRange(frames, 15, 16);
        Assert.Contains("text=\"" + line + "\"", _s.Line("TextBox/Text"));
        // The space in the name becomes a no-break space, so the name can't be split over two
        // lines.
        Assert.Contains("text=\"Mia\u00A0Rose\"", _s.Line("TextBox/SpeakerBox/Label"));

        _s.Game.SetSpeech("Mia", "Second line.");
        _s.Host.Step();
        _s.Game.CompleteText();
        Assert.True(_s.Game.IsTextComplete());
        Assert.Contains("text=\"Second line.\"", _s.Line("TextBox/Text"));
    }

    [Fact]
    public void WithoutTheTypewriterTheLineShowsWholeAndCompletingReportsNothingTyped()
    {
        var box = _s.View._textBox;
        box.UseTypeAnimation = false;
        box.SetText("All at once.");
        Assert.True(_s.Game.IsTextComplete());
        // The result tells whether a line was still typing. Here the whole line was already shown,
        // so it is false.
        Assert.False(box.CompleteText());
        Assert.Equal("All at once.", box._text.Text);
    }

    [Fact]
    public void HidingTheBoxWhileTypingCompletesTheLine()
    {
        _s.Game.ShowTextBox(true);
        _s.Game.SetSpeech("", "A line that is still typing.");
        _s.Host.Step();
        // Hiding has to finish the line, or IsTextComplete would stay false for a box that no
        // longer shows.
        _s.Game.ShowTextBox(false);
        Assert.True(_s.Game.IsTextComplete());
        Assert.Equal("A line that is still typing.", _s.View._textBox._text.Text);
        Assert.Equal(new[] { "text True", "text False" }, _s.Listener.Heard);
    }

    [Fact]
    public void AnEmptySpeakerHidesThePlateAndKeepsThePreviousName()
    {
        _s.Game.ShowTextBox(true);
        _s.Game.SetSpeech("Ken", "Hi.");
        Assert.True(_s.Active("TextBox/SpeakerBox"));
        _s.Game.SetSpeech("", "Narration.");
        Assert.False(_s.Active("TextBox/SpeakerBox"));
        // Only the plate is hidden and its label is not cleared, so the label's text does not tell
        // who is speaking now.
        Assert.Equal("Ken", _s.View._textBox._speaker.Text);
    }

    /// <summary>
    /// The centre takes in both of its limits, 0.45 and 0.55; 0.449 is left and 0.551 is right.
    /// Without a bubble the normal box shows whatever x is, as with 0.2.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2f, "BgNormal", false)]
    [InlineData(true, 0.449f, "BgLeft", true)]
    [InlineData(true, 0.45f, "BgCenter", true)]
    [InlineData(true, 0.55f, "BgCenter", true)]
    [InlineData(true, 0.551f, "BgRight", true)]
    public void TheSpeakerArrowPicksTheBubbleBySide(bool bubble, float x, string shown, bool blackText)
    {
        _s.Game.ShowTextBox(true);
        _s.Game.SetTextArrow(bubble, x, 0.3f);
        // Checks all four backgrounds, so one left over from an earlier state would fail the test.
        foreach (var bg in new[] { "BgNormal", "BgLeft", "BgCenter", "BgRight" })
            Assert.Equal(bg == shown, _s.Active("TextBox/" + bg));
        // X is the red part, 0 for black and 1 for white. Both labels must change, as either one
        // may be in use depending on the layout.
        Assert.Equal(blackText ? 0f : 1f, _s.View._textBox._text.Color.X);
        Assert.Equal(blackText ? 0f : 1f, _s.View._textBox._textJp.Color.X);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void OpacityIsClampedAndReachesEveryBackground(float given, float expected)
    {
        _s.Game.SetTextBoxOpacity(given);
        var box = _s.View._textBox;
        Assert.Equal(expected, box.Opacity);
        // W is the alpha. The hidden backgrounds get it too, so the opacity holds when the arrow
        // later picks another bubble.
        foreach (var bg in new[] { box._textBgNormal!, box._textBgLeft!, box._textBgCenter!, box._textBgRight! })
            Assert.Equal(expected, bg.Color.W);
        // Starting from a dark box, a setter that wrote white with the new alpha would fail here.
        Assert.True(box._textBgNormal!.Color.X < 0.5f, "the colour is kept");
    }

    [Fact]
    public void AutoModeShowsOneOfItsTwoButtons()
    {
        _s.Game.ShowTextBox(true);
        _s.Game.SetAutoModeIndicator(true);
        Assert.True(_s.Active("TextBox/BtnAutoOn"));
        Assert.False(_s.Active("TextBox/BtnAutoOff"));
        _s.Game.SetAutoModeIndicator(false);
        Assert.False(_s.Active("TextBox/BtnAutoOn"));
        Assert.True(_s.Active("TextBox/BtnAutoOff"));
    }

    [Fact]
    public void TheAutoButtonSwitchesTheContentModulesModeWhichAnswersWithTheIndicator()
    {
        var obj = new Quillon.Platform.SceneObject("Story");
        var content = obj.AddComponent<Content>();
        try
        {
            _s.Game.ShowTextBox(true);
            _s.Host.Step();
            // The click has to switch the mode in the content module, and the visible button has
            // to follow it. The next click therefore goes to BtnAutoOn, as BtnAutoOff is hidden by
            // then.
            _s.Click("TextBox/BtnAutoOff");
            Assert.True(content.AutoMode);
            Assert.True(_s.Active("TextBox/BtnAutoOn"));
            _s.Click("TextBox/BtnAutoOn");
            Assert.False(content.AutoMode);
            Assert.True(_s.Active("TextBox/BtnAutoOff"));
        }
        finally
        {
            // The module is registered with the static Engine and would still be found by later
            // tests.
            Engine.UnregisterModule(content);
        }
    }

    [Fact]
    public void TheJapaneseLayoutWrapsAtEighteenWithoutMarkupAtAFittedSize()
    {
        _s.Game.SetJapaneseLayout(true);
        Assert.True(_s.Game.IsJapaneseLayout());
        _s.Game.ShowTextBox(true);
        // The colour tag ends after 20 characters, in the middle of the second line. The 40
        // characters without markup break as 18 + 18 + 4, which makes three lines.
        var line = "<color=#ff0000>" + new string('あ', 20) + "</color>" + new string('い', 20);
        _s.Game.SetSpeech("", line);
        _s.Game.CompleteText();
        var shown = _s.View._textBox._textJp.Text;
        var lines = shown.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.DoesNotContain("<", shown);
        // Together with the limit of 18 per line below, this shows that wrapping loses no
        // character.
        Assert.Equal(40, shown.Count(c => c is 'あ' or 'い'));
        Assert.True(lines.All(l => l.Count(c => c is 'あ' or 'い') <= 18));
        // The Japanese layout uses its own label, so the normal one must be off or both would
        // draw.
        Assert.False(_s.Active("TextBox/Text"));

        // Eighteen reference characters at the fitted size fill the label's width.
        var label = _s.View._textBox._textJp;
        var probe = new Quillon.Platform.UI.Label { Text = new string('\u3042', 18), FontSize = label.FontSize };
        var width = Quillon.Platform.Text.TextLayout.PreferredWidth(probe.Text, probe.Settings);
        // The upper limit leaves only a rounding margin, since a wider line would run out of the
        // label. The lower limit fails a size that was never fitted and is much too small.
        Assert.InRange(width, label.Rect.Width * 0.9f, label.Rect.Width + 0.01f);
    }

    [Fact]
    public void InTheJapaneseLayoutALineSetBeforeTheBoxShowsIsFittedAndALineOfWordsKeepsThem()
    {
        // the story sets its line and only then shows the box: the size is fitted once the box has a width
        _s.Game.SetJapaneseLayout(true);
        _s.Game.SetSpeech("", new string('あ', 20));
        _s.Game.ShowTextBox(true);
        _s.Host.Step();
        var label = _s.View._textBox._textJp;
        var width = Quillon.Platform.Text.TextLayout.PreferredWidth(new string('\u3042', 18),
            new Quillon.Platform.UI.Label { FontSize = label.FontSize }.Settings);
        Assert.InRange(width, label.Rect.Width * 0.9f, label.Rect.Width + 0.01f);

        // an untranslated line breaks at its spaces at the normal size, markup kept
        const string english = "I came to say <b>goodbye</b>. I'm moving away next week.";
        _s.Game.SetSpeech("Mia", english);
        _s.Game.CompleteText();
        // The text holds no added newline: the label wraps it at its spaces, which is why the
        // overflow mode checked below is Wrap.
        Assert.Equal(english, label.Text);
        Assert.Equal(_s.View._textBox._text.FontSize, label.FontSize);
        Assert.Equal(Quillon.Platform.Text.HorizontalOverflow.Wrap, label.HorizontalOverflow);

        // and a Japanese line after it is broken and fitted again
        _s.Game.SetSpeech("", new string('い', 20));
        _s.Game.CompleteText();
        // 20 characters break as 18 + 2. The breaks are now in the text, so the label goes back to
        // Overflow and does not wrap a second time.
        Assert.Equal(new string('い', 18) + "\n" + "いい", label.Text);
        Assert.Equal(Quillon.Platform.Text.HorizontalOverflow.Overflow, label.HorizontalOverflow);
    }
}
