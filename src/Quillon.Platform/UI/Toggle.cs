namespace Quillon.Platform.UI;

/// <summary>An on/off switch; its event runs only when the state changes. Its check mark shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Object shown while on.</summary>
    public SceneObject? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable)
            return;
        // In a group that must keep one toggle on, clicking the one that is on changes nothing.
        if (_isOn && _group is { AllowSwitchOff: false })
            return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        Checkmark?.SetActive(value);
        if (value)
            _group?.NotifyOn(this, notify);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnable() => Checkmark?.SetActive(_isOn);

    protected internal override void OnDestroy() => Group = null;
}
