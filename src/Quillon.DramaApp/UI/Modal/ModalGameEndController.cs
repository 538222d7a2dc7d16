namespace Quillon.Player.UI;

/// <summary>One showing of the story end: its buttons act without closing it, and the back key leaves it open.</summary>
public sealed class ModalGameEndController(ModalGameEnd view, Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(onRestartChapter, onRestartEpisode, onSelectSeason, onDramaList);
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel()
    {
    }
}
