/*
 * Turns a drag on the track into a value from 0 to 1 and shows value and size through the handle's
 * anchors. Both ways of setting the value meet in Set, which clamps it, stops if nothing changed
 * and moves the handle before listeners run. ScrollView feeds it silently, so its own updates
 * don't come back as events.
 */
using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>A vertical scroll bar: value 1 is the top, 0 the bottom; Size is the handle's share of the track.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IPointerDownHandler
{
    private float _value = 1;
    private float _size = 1;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Node placed along the track by value and size.</summary>
    public UiNode? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            // NaN counts as a full-size handle, which leaves nothing to drag.
            _size = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        if (value == _value)
            return;
        _value = value;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (Handle is null)
            return;
        // The handle's lower edge moves only over the share it leaves free: at size 0.25, value 1
        // gives anchors 0.75 to 1.
        var bottom = _value * (1 - _size);
        Handle.Rect.AnchorMin = new Vector2(0, bottom);
        Handle.Rect.AnchorMax = new Vector2(1, bottom + _size);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    void IPointerDownHandler.OnPointerDown(PointerEvent e) { }

    void IDragHandler.OnBeginDrag(PointerEvent e) { }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        // Dividing by the free track keeps the handle level with the pointer: 200 high at size
        // 0.25 leaves 150, so moving 30 adds 0.2.
        var track = Rect.Height * (1 - _size);
        if (Interactable && track > 0)
            Value = _value + e.Delta.Y / track;
    }

    void IDragHandler.OnEndDrag(PointerEvent e) { }
}
