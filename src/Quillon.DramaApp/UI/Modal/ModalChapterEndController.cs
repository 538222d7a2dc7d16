namespace Quillon.Player.UI;

/// <summary>One showing of the chapter end: its buttons act without closing it, and the back key leaves it open.</summary>
public sealed class ModalChapterEndController(ModalChapterEnd view, bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(freeRestart, onRestart, onContinue, onDramaList);
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel()
    {
    }
}
