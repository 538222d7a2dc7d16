using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>
/// Placement of a UI node in its parent's rectangle: anchors (fractions of the parent), offsets of the
/// corners from the anchors (canvas units), and a pivot. The layout pass writes <see cref="Rect"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = Vector2.Zero;
    private Vector2 _anchorMax = Vector2.One;
    private Vector2 _offsetMin;
    private Vector2 _offsetMax;
    private Vector2 _pivot = new(0.5f, 0.5f);

    internal RectTransform(UiNode owner)
        : base(owner)
    {
    }

    public UiNode Node => (UiNode)SceneObject;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin { get => _offsetMin; set => _offsetMin = value; }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax { get => _offsetMax; set => _offsetMax = value; }

    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Size beyond the anchors' span: OffsetMax - OffsetMin. Setting it keeps the pivot in place.</summary>
    public Vector2 SizeDelta
    {
        get => _offsetMax - _offsetMin;
        set
        {
            var pos = AnchoredPosition;
            _offsetMin = pos - value * _pivot;
            _offsetMax = _offsetMin + value;
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _offsetMin + (_offsetMax - _offsetMin) * _pivot;
        set
        {
            var size = _offsetMax - _offsetMin;
            _offsetMin = value - size * _pivot;
            _offsetMax = _offsetMin + size;
        }
    }

    /// <summary>The rectangle in canvas units (origin bottom-left, y up) as of the last layout.</summary>
    public UiRect Rect { get; internal set; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>Fills the parent with the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _offsetMin = new Vector2(left, bottom);
        _offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a fixed size; the pivot goes to the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = anchor;
        _offsetMin = position - size * anchor;
        _offsetMax = _offsetMin + size;
        return this;
    }

    /// <summary>Sets the rectangle from the parent's top-left corner (x right, y down), as layout groups do.</summary>
    public void SetFromTopLeft(float x, float y, float width, float height)
    {
        _anchorMin = _anchorMax = new Vector2(0, 1);
        _offsetMin = new Vector2(x, -y - height);
        _offsetMax = new Vector2(x + width, -y);
    }

    internal void SetHorizontalFromTopLeft(float x, float width)
    {
        _anchorMin.X = _anchorMax.X = 0;
        _offsetMin.X = x;
        _offsetMax.X = x + width;
    }

    internal void SetVerticalFromTopLeft(float y, float height)
    {
        _anchorMin.Y = _anchorMax.Y = 1;
        _offsetMin.Y = -y - height;
        _offsetMax.Y = -y;
    }

    /// <summary>Makes the rectangle this size along an axis (0 x, 1 y) given the parent's size, keeping the pivot.</summary>
    internal void SetSizeOnAxis(int axis, float size, float parentSize)
    {
        var span = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * parentSize;
        var d = SizeDelta;
        if (axis == 0)
            d.X = size - span;
        else
            d.Y = size - span;
        SizeDelta = d;
    }

    // Layout scratch, written by the layout pass.
    internal float MinW, PrefW, FlexW, MinH, PrefH, FlexH;
}
