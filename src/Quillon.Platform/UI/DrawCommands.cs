using System.Numerics;
using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

// Commands of a UI draw list. Rectangles are in target pixels with the origin at the top-left corner and y
// growing downwards; colours are straight (not premultiplied) RGBA in 0..1, drawn with alpha blending.

/// <summary>One drawing step of a UI draw list.</summary>
public abstract record UiDrawCommand;

/// <summary>A solid rectangle.</summary>
public sealed record FillRect(UiRect Rect, Vector4 Color) : UiDrawCommand;

/// <summary>A rectangle with rounded corners; the rounded-panel shader takes _Width, _Height and _Radius in pixels.</summary>
public sealed record RoundedPanel(UiRect Rect, Vector4 Color, float Radius) : UiDrawCommand
{
    public float Width => Rect.Width;

    public float Height => Rect.Height;
}

/// <summary>
/// A texture stretched over a rectangle, multiplied by a tint; Uv is the source area in 0..1 (v down). With a
/// material its shader draws the quad, the texture bound as its first sampler.
/// </summary>
public sealed record DrawImage(UiRect Rect, IUiTexture Texture, Vector4 Tint, UiRect Uv, Rendering.Material? Material = null) : UiDrawCommand;

/// <summary>Glyphs of a text layout, already in target pixels (X pen position, Y baseline, Size em size).</summary>
public sealed record DrawGlyphs(IReadOnlyList<PositionedGlyph> Glyphs) : UiDrawCommand;

/// <summary>Limits later commands to a rectangle (already intersected with the enclosing clip) until the matching pop.</summary>
public sealed record PushClip(UiRect Rect) : UiDrawCommand;

/// <summary>Ends the innermost clip.</summary>
public sealed record PopClip : UiDrawCommand
{
    public static readonly PopClip Instance = new();
}
