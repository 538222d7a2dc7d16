namespace Quillon.Player.UI;

/// <summary>One showing of a yes-no question; the back key answers no.</summary>
public sealed class ModalConfirmController(ModalConfirm view, string? caption, string? message, Action<bool>? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(caption, message);
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult?.Invoke(false);
}
