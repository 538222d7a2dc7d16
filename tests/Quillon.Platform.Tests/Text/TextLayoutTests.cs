/*
 * Checks the text layout engine: line breaking, rich-text markup, alignment, truncation, best fit
 * and preferred sizes. Tests vary one shared base setting with record copies, lay out a short text
 * and inspect its lines and glyphs. Box sizes are derived from the font stack's own measurements
 * rather than written as numbers, so the expected breaks follow the metrics of the installed font.
 */
using System.Numerics;
using Quillon.Platform.Text;

namespace Quillon.Platform.Tests.Text;

public class TextLayoutTests
{
    private static readonly TextSettings Base = new() { Fonts = FontStack.Default, FontSize = 20 };

    private static string[] Lines(TextLayoutResult r) => Enumerable.Range(0, r.Lines.Count).Select(r.LineText).ToArray();

    [Fact]
    public void NarrowBoxBreaksAtSpaceButNotAtNoBreakSpace()
    {
        // The box holds "aaaa" and one more letter, so the second word cannot fit on the first
        // line.
        var w = FontStack.Default.MeasureWidth("aaaa b", 20);
        var spaced = TextLayout.Layout("aaaa bbbb", Base, w, 1000);
        Assert.Equal(new[] { "aaaa", "bbbb" }, Lines(spaced));

        var glued = TextLayout.Layout("aaaa\u00A0bbbb", Base, w, 1000);
        Assert.Equal(2, glued.Lines.Count);
        // With no place to break, the line is filled to the last character that fits and the word
        // is cut there.
        Assert.Equal("aaaa\u00A0b", glued.LineText(0));
    }

    /// <summary>
    /// The width is given in characters: 3.5 leaves room for three, so ten kana fall into lines of
    /// 3, 3, 3 and 1. A trailing line break opens one more, empty line, and an empty text still has
    /// one line.
    /// </summary>
    [Theory]
    [InlineData("あいうえおかきくけこ", 3.5f, new[] { "あいう", "えおか", "きくけ", "こ" })]
    [InlineData("abcdefgh", 3.2f, new[] { "abc", "def", "gh" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    [InlineData("ab\n", 100f, new[] { "ab", "" })]
    [InlineData("", 100f, new[] { "" })]
    public void BreaksBetweenCjkAndHardBreaksLongWordsAndKeepsEmptyLines(string text, float widthInChars, string[] expected)
    {
        // The length check comes first because the empty case has no first character to look at.
        var unit = FontStack.Default.Advance(text.Length > 0 && text[0] > 0x3000 ? 'あ' : 'a', 20);
        var r = TextLayout.Layout(text, Base, unit * widthInChars, 1000);
        Assert.Equal(expected, Lines(r));
    }

    [Fact]
    public void HiddenColourKeepsGlyphsInPlace()
    {
        var shown = TextLayout.Layout("Hello world", Base, 1000, 1000);
        var hidden = TextLayout.Layout("Hel<color=#00000000>lo world</color>", Base, 1000, 1000);
        Assert.Equal(shown.Glyphs.Select(g => g.X), hidden.Glyphs.Select(g => g.X));
        // Only "Hel" lies outside the transparent tag. The hidden glyphs are still laid out, so
        // revealing text letter by letter does not shift it.
        Assert.Equal(3, hidden.Glyphs.Count(g => g.IsVisible));
        Assert.Equal(shown.Width, hidden.Width);
    }

    [Fact]
    public void MarkupStylesRunsAndUnknownTagsStayLiteral()
    {
        var r = TextLayout.Layout("<b>B</b><i>I</i><size=40>S</size><color=red>R</color><u>x</u></b>", Base, 1000, 1000);
        // The unsupported u tags and the last closing b, which has no open partner, remain as
        // text.
        Assert.Equal("BISR<u>x</u></b>", r.PlainText);
        var g = r.Glyphs;
        Assert.True(g[0].Face.IsBold);
        Assert.True(g[1].Face.IsItalic);
        Assert.Equal(40, g[2].Size);
        Assert.Equal(new Vector4(1, 0, 0, 1), g[3].Color);
        // Glyph 4 is the "<" of the literal tag, which shows that the size returned to the base
        // value of 20 after the closing tag.
        Assert.Equal(20, g[4].Size);
        // The big run makes its line taller, so its baseline sits lower than a plain line's.
        Assert.True(r.Lines[0].Baseline > FontStack.Default.Ascent(20) + 1);
    }

    [Theory]
    [InlineData("#FF000080", 1, 0, 0, 128 / 255f)]
    [InlineData("#00FF00", 0, 1, 0, 1)]
    [InlineData("white", 1, 1, 1, 1)]
    public void ColoursParse(string s, float r, float g, float b, float a)
    {
        // The fourth hex pair is alpha, 0x80 giving 128 / 255; without it the colour is opaque.
        Assert.True(RichText.TryParseColor(s, out var c));
        Assert.Equal(new Vector4(r, g, b, a), c);
    }

    [Fact]
    public void AlignmentPlacesLinesInTheBox()
    {
        var s = Base with { Alignment = TextAnchor.LowerRight };
        var r = TextLayout.Layout("ab", s, 200, 100);
        var l = r.Lines[0];
        Assert.Equal(200, l.X + l.Width, 2);
        // Top grows downwards, so the last line of a bottom-aligned text ends exactly at the box
        // height of 100.
        Assert.Equal(100, l.Top + l.Height, 2);
        var centre = TextLayout.Layout("ab", Base with { Alignment = TextAnchor.MiddleCenter }, 200, 100).Lines[0];
        Assert.Equal(100, centre.X + centre.Width / 2, 2);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitWhole()
    {
        var lh = FontStack.Default.LineHeight(20);
        var s = Base with { VerticalOverflow = VerticalOverflow.Truncate };
        // Two and a half line heights leave the third line only half its room, so it is dropped
        // whole; its "h" occurs in no other word.
        var r = TextLayout.Layout("one\ntwo\nthree", s, 500, lh * 2.5f);
        Assert.Equal(new[] { "one", "two" }, Lines(r));
        Assert.False(r.Fits);
        Assert.DoesNotContain(r.Glyphs, g => g.Codepoint == 'h');
    }

    [Fact]
    public void BestFitChoosesLargestSizeThatFits()
    {
        var fonts = FontStack.Default;
        // Horizontal overflow switches wrapping off, so a size that is too wide counts as not
        // fitting instead of being broken into more lines.
        var s = Base with { BestFit = true, MinSize = 10, MaxSize = 60, HorizontalOverflow = HorizontalOverflow.Overflow };
        // A box exactly as wide as the text at size 30 and tall enough for any size.
        var width = fonts.MeasureWidth("Best fit", 30) + 0.001f;
        var r = TextLayout.Layout("Best fit", s, width, 1000);
        // Size 31 would be wider than the box. The extra 0.001 keeps float rounding from rejecting
        // 30 itself.
        Assert.Equal(30, r.FontSize);
        Assert.True(r.Fits);

        // Height bound: two lines must fit.
        var tall = TextLayout.Layout("a\nb", s, 1000, fonts.LineHeight(25) * 2 + 0.001f);
        Assert.Equal(25, tall.FontSize);

        // Nothing fits: the smallest size is used.
        Assert.Equal(10, TextLayout.Layout("Best fit", s, 5, 1000).FontSize);
    }

    [Fact]
    public void PreferredSizes()
    {
        var fonts = FontStack.Default;
        // The empty bold pair is parsed as markup and must add nothing to the width.
        Assert.Equal(fonts.MeasureWidth("Hello", 20), TextLayout.PreferredWidth("<b></b>Hello", Base), 3);
        var w = fonts.MeasureWidth("aaaa b", 20);
        // At this width the text breaks after "aaaa", so the preferred height is two lines.
        Assert.Equal(2 * fonts.LineHeight(20), TextLayout.PreferredHeight("aaaa bbbb", Base, w), 3);
    }

    [Fact]
    public void SurrogatePairsAreOneGlyph()
    {
        var r = TextLayout.Layout("a\U00020BB7b", Base, 1000, 1000);
        Assert.Equal(3, r.Glyphs.Count);
        Assert.Equal(0x20BB7, r.Glyphs[1].Codepoint);
        // The middle character occupies two UTF-16 units, at indices 1 and 2, so the third glyph
        // points at index 3: CharIndex counts string positions, not glyphs.
        Assert.Equal(3, r.Glyphs[2].CharIndex);
    }
}
