/*
 * Works out the quad and texture rectangle of one atlas frame in the constructor, so the answers
 * are the same at any age. Corners and TextureCorners list their points in matching order, so
 * equal indexes belong together.
 */
using System.Numerics;

namespace Quillon.Player.Particles;

/// <summary>One atlas frame placed by an anchor (0.5, 0.5 centres it).</summary>
public sealed class StaticSprite : ISprite
{
    private readonly Vector2 _origin;
    private readonly Vector2 _size;
    private readonly Vector4 _rect;
    private readonly bool _rotated;

    public StaticSprite(AtlasData.Frame frame, Vector2 anchor)
    {
        _size = new Vector2(frame.SpriteSourceSize.W, frame.SpriteSourceSize.H);
        var pivot = new Vector2(frame.Pivot.X, frame.Pivot.Y);
        // The quad's minimum corner: with anchor and pivot both 0.5, a 100 by 40 frame gives (-50,
        // -20).
        _origin = -(anchor + pivot - new Vector2(0.5f)) * _size;
        var r = frame.FrameRect;
        // Width and height come first, then x and y.
        _rect = new Vector4(r.W, r.H, r.X, r.Y);
        _rotated = frame.Rotated;
        QuadGeometry = new Vector4(_size.X / 2, _size.Y / 2, _size.X / 2 + _origin.X, _size.Y / 2 + _origin.Y);
    }

    public Vector4 QuadGeometry { get; }

    public Vector2[] Corners()
    {
        var (o, w, h) = (_origin, _size.X, _size.Y);
        return new[] { new Vector2(o.X, o.Y + h), new Vector2(o.X + w, o.Y + h), new Vector2(o.X + w, o.Y), o };
    }

    public Vector2[] TextureCorners(float age)
    {
        var (w, h, x, y) = (_rect.X, _rect.Y, _rect.Z, _rect.W);
        // A rotated frame starts one step further round the same cycle of corners.
        return _rotated
            ? new[] { new Vector2(x + w, y + h), new Vector2(x + w, y), new Vector2(x, y), new Vector2(x, y + h) }
            : new[] { new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), new Vector2(x, y) };
    }

    public Vector4 TextureRect(float age, out bool rotated)
    {
        rotated = _rotated;
        return _rect;
    }
}
