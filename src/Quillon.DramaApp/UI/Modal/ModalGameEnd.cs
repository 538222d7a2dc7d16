/*
 * Builds the story-end dialog with its four buttons and connects each to a callback that can
 * change from showing to showing. The buttons are wired once, in Build, to handlers that look up
 * the stored callback when tapped, so Fill can replace callbacks without touching the listeners.
 * ModalGameEndController calls Fill before it makes the view visible.
 */
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The end of the story: restart the chapter or the episode, pick a season, or back to the story list.</summary>
public sealed class ModalGameEnd : ModalView
{
    public Label _message = null!;
    public UiNode _restartChapter = null!;
    public UiNode _restartEpisode = null!;
    public UiNode _selectSeason = null!;
    public UiNode _dramaList = null!;

    private Action? _onRestartChapter;
    private Action? _onRestartEpisode;
    private Action? _onSelectSeason;
    private Action? _onDramaList;

    /// <summary>
    /// These texts are keys set in Build, and Fill does not change them, unlike the texts of
    /// dialogs that take a message.
    /// </summary>
    protected override IEnumerable<Label?> FixedLabels => new[]
    {
        _message, TextIn(_restartChapter), TextIn(_restartEpisode), TextIn(_selectSeason), TextIn(_dramaList),
    };

    public static ModalGameEnd Build(SceneObject parent)
    {
        var window = Frame(parent, "GameEnd", 1040);
        var view = window.Parent!.AddComponent<ModalGameEnd>();
        view._message = Message(window, 60, 600);
        view._message.Text = "GAME_END_MESSAGE";
        // The buttons differ in placement by the last argument alone: left out here, then 1, 2 and
        // 3 for the ones below.
        view._dramaList = Button(window, "BtnDramaList", "BUTTON_DRAMA_LIST", view.OnDramaList, 0, 600).Node;
        view._selectSeason = Button(window, "BtnSelectSeason", "BUTTON_SELECT_SEASON", view.OnSelectSeason, 0, 600, 1).Node;
        view._restartEpisode = Button(window, "BtnRestartEpisode", "BUTTON_RESTART_EPISODE", view.OnRestartEpisode, 0, 600, 2).Node;
        view._restartChapter = Button(window, "BtnRestartChapter", "BUTTON_RESTART_CHAPTER", view.OnRestartChapter, 0, 600, 3).Node;
        return view;
    }

    /// <summary>
    /// Relies on the button's label being a child named Text; if any link is missing the result is
    /// null instead of an exception.
    /// </summary>
    private static Label? TextIn(UiNode? button) => button?.Child("Text")?.GetComponent<Label>();

    public void Fill(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList)
    {
        _onRestartChapter = onRestartChapter;
        _onRestartEpisode = onRestartEpisode;
        _onSelectSeason = onSelectSeason;
        _onDramaList = onDramaList;
        // The season choice and the story list are optional, so a null callback hides their
        // buttons. The two restart buttons are not switched here, and with a null callback a tap
        // on them does nothing.
        _selectSeason.SetActive(onSelectSeason != null);
        _dramaList.SetActive(onDramaList != null);
    }

    public void OnRestartChapter() => _onRestartChapter?.Invoke();

    public void OnRestartEpisode() => _onRestartEpisode?.Invoke();

    public void OnSelectSeason() => _onSelectSeason?.Invoke();

    public void OnDramaList() => _onDramaList?.Invoke();
}
