/*
 * Maps the pointer's horizontal position on the control to a value from 0 to 1 and shows it
 * through the anchors of the fill and handle. Press, drag start and drag all go through
 * SetFromPointer to Value and then Set, which clamps, redraws, stores and finally notifies.
 */
using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>A value from 0 (left) to 1 (right) set by pressing or dragging; its event runs only on change.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Node stretched from the left edge to the value.</summary>
    public UiNode? Fill { get; set; }

    /// <summary>Node centred at the value.</summary>
    public UiNode? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        // Runs before the equality test, so newly attached nodes get placed even if the value
        // stays the same, as when a new slider is set to 0.
        UpdateVisuals(value);
        if (value == _value)
            return;
        _value = value;
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals(float v)
    {
        if (Fill != null)
        {
            // Only the horizontal anchors follow the value; the vertical ones keep what the node
            // was given.
            Fill.Rect.AnchorMin = new Vector2(0, Fill.Rect.AnchorMin.Y);
            Fill.Rect.AnchorMax = new Vector2(v, Fill.Rect.AnchorMax.Y);
        }
        if (Handle != null)
        {
            Handle.Rect.AnchorMin = new Vector2(v, Handle.Rect.AnchorMin.Y);
            Handle.Rect.AnchorMax = new Vector2(v, Handle.Rect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(PointerEvent e)
    {
        var r = Rect.Rect;
        // The value is absolute, not a step: with the left edge at 100 and width 200, a pointer at
        // 150 gives 0.25. Positions outside are clamped by Set, and zero width is skipped to avoid
        // dividing by it.
        if (Interactable && r.Width > 0)
            Value = (e.Position.X - r.X) / r.Width;
    }

    protected internal override void OnEnable() => UpdateVisuals(_value);

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e);

    void IDragHandler.OnBeginDrag(PointerEvent e) => SetFromPointer(e);

    void IDragHandler.OnDrag(PointerEvent e) => SetFromPointer(e);

    void IDragHandler.OnEndDrag(PointerEvent e) { }
}
