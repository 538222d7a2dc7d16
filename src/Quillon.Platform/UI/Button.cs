namespace Quillon.Platform.UI;

/// <summary>Runs its listeners when clicked.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    /// <summary>Clicks in code, as the user would (nothing when not interactable or inactive).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }
}
