/*
 * Tests two text helpers: RichParser, which reveals tagged text character by character, and
 * JpLineSplitter, which wraps Japanese text and judges whether a text is mostly Japanese. The
 * cases are tables of input and exact output, so each row fixes one rule. Two further tests cover
 * a parser that throws and a long text wrapped at 18.
 */
namespace Quillon.Player.Tests.StoryEngine;

public class TextHelpersTests
{
    private const string Hidden = "<color=#00000000>";

    /// <summary>
    /// The count n covers visible characters only, not tags. For "&lt;b&gt;Hello&lt;/b&gt;" with 3,
    /// the bold tag is closed after "Hel" and "lo" follows in the transparent colour; tags inside
    /// the hidden rest are dropped. Zero gives an empty string, a count at or past the end adds no
    /// hidden part, and a "&lt;" followed by a space is ordinary text.
    /// </summary>
    [Theory]
    [InlineData("<b>Hello</b>", 0, "")]
    [InlineData("<b>Hello</b>", 3, "<b>Hel</b>" + Hidden + "lo</color>")]
    [InlineData("<b>Hello</b>", 5, "<b>Hello</b>")]
    [InlineData("<b>Hello</b>", 50, "<b>Hello</b>")]
    [InlineData("Hi <color=#ff0000>red</color> end", 4, "Hi <color=#ff0000>r</color>" + Hidden + "ed end</color>")]
    [InlineData("Hi <color=#ff0000>red</color> end", 2, "Hi" + Hidden + " red end</color>")]
    [InlineData("a < b and c > d", 3, "a <" + Hidden + " b and c > d</color>")]
    [InlineData("x</i>yz", 1, "x</i>" + Hidden + "yz</color>")]
    [InlineData("<b><i>ab</i>cd</b>", 3, "<b><i>ab</i>c</b>" + Hidden + "d</color>")]
    [InlineData("ab<i>cd</i>", 1, "a" + Hidden + "bcd</color>")]
    [InlineData("かな<b>漢字</b>", 3, "かな<b>漢</b>" + Hidden + "字</color>")]
    public void Visible_text_shows_the_first_characters_and_keeps_the_rest_transparent(string source, int n, string expected)
    {
        Assert.Equal(expected, new RichParser(source).GetVisibleText(n));
    }

    [Theory]
    [InlineData("<b>Hello</b>", "Hello", 5)]
    [InlineData("a < b and c > d", "a < b and c > d", 15)]
    [InlineData("Hi <color=#ff0000>red</color>!", "Hi red!", 7)]
    [InlineData("<b></b>", "", 0)]
    [InlineData("", "", 0)]
    [InlineData(null, "", 0)]
    [InlineData("1 < 2", "1 < 2", 5)]
    [InlineData("<>x", "x", 1)]
    public void Plain_text_drops_the_tags(string? source, string expected, int visible)
    {
        var parser = new RichParser(source);
        Assert.Equal(expected, parser.GetPlainText());
        Assert.Equal(visible, parser.VisibleCount);
    }

    [Fact]
    public void A_text_that_fails_to_parse_is_kept_as_it_is()
    {
        // The second argument runs during parsing, and its exception is caught. With no entries
        // the whole source is shown for any tested count above zero, tags included.
        var parser = new RichParser("<b>Hello</b>", () => throw new InvalidOperationException("broken"));
        Assert.Null(parser.Entries);
        Assert.Equal("<b>Hello</b>", parser.GetPlainText());
        Assert.Equal("<b>Hello</b>", parser.GetVisibleText(2));
        Assert.Equal("", parser.GetVisibleText(0));
    }

    /// <summary>
    /// Lengths are UTF-16 units, so a character outside the basic plane takes two and may exceed a
    /// maximum of 1. Three dots become one "…", and line breaks and zero-width spaces are removed,
    /// before the length is measured. A maximum of 0 leaves the text alone.
    /// </summary>
    [Theory]
    [InlineData("あいうえおかきくけこ", 4, "あいうえ\nおかきく\nけこ")]
    // The break moves back so that no line starts with the full stop or the comma.
    [InlineData("あいうえ。かきくけこ", 4, "あいう\nえ。かき\nくけこ")]
    [InlineData("あいうえ、かきくけこ", 4, "あいう\nえ、かき\nくけこ")]
    // No break point in the second half of the line: cut at exactly max.
    [InlineData("あ。。。。。。。い", 4, "あ。。。\n。。。。\nい")]
    [InlineData("あい...うえお", 3, "あい…\nうえお")]
    [InlineData("あい\r\nう\u200Bえお", 3, "あいう\nえお")]
    [InlineData("短い", 10, "短い")]
    [InlineData("", 3, "")]
    [InlineData("あいうえ", 0, "あいうえ")]
    // A character outside the basic plane is never cut in two.
    [InlineData("あい\U00020BB7う", 2, "あい\n\U00020BB7\nう")]
    [InlineData("\U00020BB7\U00020BB7\U00020BB7", 3, "\U00020BB7\n\U00020BB7\n\U00020BB7")]
    [InlineData("\U00020BB7\U00020BB7", 1, "\U00020BB7\n\U00020BB7")]
    public void Wrapping_never_starts_a_line_with_punctuation_when_it_can_help_it(string text, int max, string expected)
    {
        string wrapped = JpLineSplitter.WrapLines(text, max);
        Assert.Equal(expected, wrapped);
        for (int i = 0; i + 1 < wrapped.Length; i++)
        {
            Assert.False(wrapped[i] == '\n' && char.IsLowSurrogate(wrapped[i + 1]), "a line starts inside a character");
        }
    }

    [Fact]
    public void Wrapping_at_eighteen_keeps_punctuation_off_line_starts()
    {
        string text = string.Concat(Enumerable.Repeat("きょうはいいてんきですね。あしたもはれるでしょう、たぶん。", 4));
        string wrapped = JpLineSplitter.WrapLines(text, 18);
        string[] lines = wrapped.Split('\n');
        Assert.All(lines, line => Assert.True(line.Length <= 18));
        // The first line is skipped because its start is not chosen by wrapping.
        Assert.All(lines.Skip(1), line => Assert.DoesNotContain(line[0], "。、"));
        Assert.Equal(text, wrapped.Replace("\n", ""));
    }

    /// <summary>
    /// Two Latin letters against two kana still pass, four against two do not. Digits and
    /// punctuation alone, empty text and null give false.
    /// </summary>
    [Theory]
    [InlineData("きょうは東京へ行きます", true)]
    [InlineData("これはPCです。", true)]
    [InlineData("ＡＢＣですよ", true)]
    [InlineData("This is an English sentence.", false)]
    [InlineData("OK、はい", true)]
    [InlineData("OKAY、はい", false)]
    [InlineData("123 !!! 。。", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Mostly_japanese(string? text, bool expected)
    {
        Assert.Equal(expected, JpLineSplitter.IsMostlyJapanese(text));
    }
}
