namespace Quillon.Platform.Text;

/// <summary>
/// Where a character is drawn from: the face, its glyph, and whether bold or italic must be
/// imitated because the face chosen has no such style.
/// </summary>
public readonly record struct ResolvedGlyph(FontFace Face, int Glyph, bool SyntheticBold, bool SyntheticItalic)
{
    public bool IsMissing => Glyph == 0;
}
