namespace Quillon.Platform.Text;

/// <summary>
/// One laid-out line: its range of the plain text (trailing spaces included), its glyphs, its width
/// without trailing spaces, and its top and baseline from the box's top, after alignment.
/// </summary>
public readonly record struct TextLine(
    int FirstChar,
    int CharCount,
    int FirstGlyph,
    int GlyphCount,
    float X,
    float Width,
    float Top,
    float Baseline,
    float Height);
