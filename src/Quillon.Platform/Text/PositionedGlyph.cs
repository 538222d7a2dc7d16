using System.Numerics;

namespace Quillon.Platform.Text;

/// <summary>
/// One glyph to draw. X is the pen position and Y the baseline, in the box's units, measured from
/// the box's top-left corner with y growing downwards. CharIndex is the position in the plain text.
/// A glyph of alpha 0 (a hidden-colour run) takes its place but draws nothing.
/// </summary>
public readonly record struct PositionedGlyph(
    int Codepoint,
    FontFace Face,
    int Glyph,
    float Size,
    float X,
    float Y,
    float Advance,
    Vector4 Color,
    bool SyntheticBold,
    bool SyntheticItalic,
    int CharIndex)
{
    public bool IsVisible => Color.W > 0;
}
