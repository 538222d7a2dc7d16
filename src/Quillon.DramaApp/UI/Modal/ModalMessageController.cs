namespace Quillon.Player.UI;

/// <summary>One showing of a message; the back key confirms it.</summary>
public sealed class ModalMessageController(ModalMessage view, string? caption, string? message, Action? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(caption, message);
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult?.Invoke();
}
