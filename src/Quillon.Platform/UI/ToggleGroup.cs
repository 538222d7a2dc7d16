/*
 * Tracks the toggles that join through Toggle.Group and, when one reports itself on, switches the
 * others off. AllowSwitchOff is only checked by a toggle's click, so code can still turn the last
 * one off.
 */
namespace Quillon.Platform.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off first.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
            _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        // Iterates over a copy, because a listener run by switching a toggle off may change the
        // group's membership.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn)
                continue;
            if (notify)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }
}
