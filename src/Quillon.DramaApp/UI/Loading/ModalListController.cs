namespace Quillon.Player.UI;

/// <summary>One showing of a list; the back key closes it without a pick.</summary>
public sealed class ModalListController(ModalList view, string? caption, IReadOnlyList<string> entries, Action<string?> onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(caption, entries);
        view.ResultAction = pick => onResult(pick);
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult(null);
}
