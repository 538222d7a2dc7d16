using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>A texture in the node's rectangle, multiplied by Color; without a texture it shows black.</summary>
public sealed class Image : Graphic, ILayoutSource
{
    public IUiTexture? Texture { get; set; }

    /// <summary>Part of the texture shown, in 0..1 with v growing downwards.</summary>
    public UiRect Uv { get; set; } = new(0, 0, 1, 1);

    /// <summary>Letterbox the texture inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the texture through this material's shader instead of the plain one (rounded corners, for one).</summary>
    public Rendering.Material? Material { get; set; }

    internal override void Emit(UiDrawContext ctx)
    {
        if (Texture is null)
        {
            ctx.Add(new FillRect(ctx.ToPixels(Rect.Rect), new Vector4(0, 0, 0, Color.W)));
            return;
        }
        ctx.Add(new DrawImage(ctx.ToPixels(ShownRect()), Texture, Color, Uv, Material));
    }

    /// <summary>Where the texture is drawn, in canvas units: the node's rectangle, or the letterbox inside it.</summary>
    public UiRect ShownRect()
    {
        var rect = Rect.Rect;
        if (Texture is not null && PreserveAspect && Texture.Width > 0 && Texture.Height > 0 && rect.Width > 0 && rect.Height > 0)
        {
            var texAspect = Texture.Width * Uv.Width / (Texture.Height * Uv.Height);
            var aspect = rect.Width / rect.Height;
            if (texAspect > aspect)
            {
                var h = rect.Width / texAspect;
                rect = rect with { Y = rect.Y + (rect.Height - h) / 2, Height = h };
            }
            else
            {
                var w = rect.Height * texAspect;
                rect = rect with { X = rect.X + (rect.Width - w) / 2, Width = w };
            }
        }
        return rect;
    }

    void ILayoutSource.Measure(int axis, float width, out float min, out float pref, out float flex)
    {
        min = flex = 0;
        pref = Texture is null ? 0 : axis == 0 ? Texture.Width * Uv.Width : Texture.Height * Uv.Height;
    }
}
