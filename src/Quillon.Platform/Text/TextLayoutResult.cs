namespace Quillon.Platform.Text;

/// <summary>The glyphs and lines of a laid-out text.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(string plainText, IReadOnlyList<PositionedGlyph> glyphs, IReadOnlyList<TextLine> lines,
        float width, float height, float fontSize, bool fits)
    {
        PlainText = plainText;
        Glyphs = glyphs;
        Lines = lines;
        Width = width;
        Height = height;
        FontSize = fontSize;
        Fits = fits;
    }

    /// <summary>The text without markup; glyph and line indices point into it.</summary>
    public string PlainText { get; }

    /// <summary>Drawable glyphs in reading order; spaces and control characters are left out.</summary>
    public IReadOnlyList<PositionedGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of the lines kept.</summary>
    public float Height { get; }

    /// <summary>The size used; the chosen one when best fit is on.</summary>
    public float FontSize { get; }

    /// <summary>Every line was kept and the text stays inside its box.</summary>
    public bool Fits { get; }

    /// <summary>Text of one line without its trailing spaces and line break.</summary>
    public string LineText(int line)
    {
        var l = Lines[line];
        return PlainText.Substring(l.FirstChar, l.CharCount).TrimEnd(' ', '\t', '\u3000', '\n');
    }
}
