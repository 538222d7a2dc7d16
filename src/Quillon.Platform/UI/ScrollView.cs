using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>
/// Vertical scrolling of a content node inside a clipping viewport, by drag and wheel. The content is
/// anchored to the viewport's top; the scroll offset is how far it is moved up.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private Scrollbar? _scrollbar;
    private float _offset;

    public UiNode Node => (UiNode)SceneObject;

    public UiNode Viewport { get; set; } = null!;

    public UiNode Content { get; set; } = null!;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>Normalised position changed (1 top, 0 bottom).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public Scrollbar? Scrollbar
    {
        get => _scrollbar;
        set
        {
            _scrollbar?.OnValueChanged.RemoveListener(OnScrollbar);
            _scrollbar = value;
            _scrollbar?.OnValueChanged.AddListener(OnScrollbar);
            SyncScrollbar();
        }
    }

    /// <summary>How far the content can move: content height less viewport height, at least 0.</summary>
    public float MaxOffset => Math.Max(0, Content.Rect.Height - Viewport.Rect.Height);

    /// <summary>Distance the content is scrolled up, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => SetOffset(value, notify: true);
    }

    /// <summary>1 at the top, 0 at the bottom; 1 when there is nothing to scroll.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset > 0 ? 1 - _offset / MaxOffset : 1;
        set => ScrollOffset = (1 - Math.Clamp(value, 0, 1)) * MaxOffset;
    }

    private void SetOffset(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, MaxOffset);
        var changed = value != _offset;
        _offset = value;
        var r = Content.Rect;
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, value);
        SyncScrollbar();
        if (changed && notify)
            OnValueChanged.Invoke(NormalizedPosition);
    }

    private void OnScrollbar(float v)
    {
        var offset = (1 - v) * MaxOffset;
        if (offset != _offset)
            SetOffset(offset, notify: true);
    }

    private void SyncScrollbar()
    {
        if (_scrollbar is null || Content is null || Viewport is null)
            return;
        var ch = Content.Rect.Height;
        _scrollbar.Size = ch > 0 ? Viewport.Rect.Height / ch : 1;
        _scrollbar.SetValueWithoutNotify(NormalizedPosition);
    }

    /// <summary>Keeps the offset inside the content after the content changed size.</summary>
    internal void AfterLayout()
    {
        if (_offset > MaxOffset)
            SetOffset(MaxOffset, notify: true);
        else
            SyncScrollbar();
    }

    void IDragHandler.OnBeginDrag(PointerEvent e) { }

    void IDragHandler.OnDrag(PointerEvent e) => ScrollOffset = _offset + e.Delta.Y;

    void IDragHandler.OnEndDrag(PointerEvent e) { }

    void IScrollHandler.OnScroll(PointerEvent e) => ScrollOffset = _offset - e.Wheel * WheelStep;
}
