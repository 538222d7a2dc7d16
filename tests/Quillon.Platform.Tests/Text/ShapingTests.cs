using Quillon.Platform.Text;

namespace Quillon.Platform.Tests.Text;

public class ShapingTests
{
    private static readonly TextSettings Base = new() { Fonts = FontStack.Default, FontSize = 40, RichText = false };

    private static float Plain(string text) => text.EnumerateRunes().Sum(r => FontStack.Default.Advance(r.Value, 40));

    private static TextLayoutResult Lay(string text) => TextLayout.Layout(text, Base, float.PositiveInfinity, float.PositiveInfinity);

    [Theory]
    [InlineData("To")]
    [InlineData("AV")]
    [InlineData("Ta")]
    [InlineData("Yo")]
    [InlineData("LT")]
    public void Kerning_pairs_draw_closer_than_their_plain_advances(string pair)
    {
        var laid = Lay(pair);
        Assert.True(laid.Width < Plain(pair) - 0.5f, $"{pair}: {laid.Width} against {Plain(pair)} unkerned");
        // measuring (a caret's place) agrees with the layout
        Assert.Equal(laid.Width, FontStack.Default.MeasureWidth(pair, 40), 2);
        // the second letter moves left by the kerning, the first stays at the start
        Assert.Equal(0, laid.Glyphs[0].X);
        Assert.True(laid.Glyphs[1].X < FontStack.Default.Advance(pair[0], 40) - 0.5f);
    }

    [Fact]
    public void Japanese_keeps_full_width_advances_and_falls_back_per_character()
    {
        var laid = Lay("日本語のテキスト");
        Assert.Equal(8 * 40, laid.Width, 1);
        Assert.All(laid.Glyphs, g => Assert.Equal(40, g.Advance, 1));

        // Latin from the first family, kana from the fallback family, each shaped in its own face
        var mixed = Lay("To とう");
        Assert.Equal(4, mixed.Glyphs.Count);
        Assert.NotEqual(mixed.Glyphs[0].Face, mixed.Glyphs[2].Face);
        Assert.Equal(mixed.Glyphs[2].X + 40, mixed.Glyphs[3].X, 1);
        Assert.True(mixed.Width < Plain("To とう") - 0.5f);
    }

    [Fact]
    public void Kerning_does_not_reach_across_sizes_or_faces_and_widths_drive_wrapping()
    {
        var split = TextLayout.Layout("<size=40>T</size><size=41>o</size>", Base with { RichText = true }, float.PositiveInfinity, float.PositiveInfinity);
        Assert.Equal(FontStack.Default.Advance('T', 40), split.Glyphs[1].X, 2);

        // "To To" fits a box as wide as its kerned width, though not its plain one
        var kerned = Lay("To To").Width;
        var wrapped = TextLayout.Layout("To To", Base, kerned + 0.1f, 1000);
        Assert.Single(wrapped.Lines);
    }

    [Fact]
    public void A_combining_mark_is_drawn_by_a_glyph_the_character_map_reaches()
    {
        var laid = Lay("e\u0301");
        Assert.NotEmpty(laid.Glyphs);
        foreach (var g in laid.Glyphs)
        {
            Assert.Equal(g.Glyph, g.Face.GlyphIndex(g.Codepoint));
            Assert.NotEqual(0, g.Glyph);
        }
        Assert.Equal(FontStack.Default.Advance('é', 40), laid.Width, 1);
    }
}
