/*
 * Builds the chapter-end dialog and lets Fill adapt it to each showing. Fill stores the callbacks
 * and picks which buttons are active; the button handlers then run whatever was stored last, or
 * nothing if it was null. ModalChapterEndController calls Fill before it makes the view visible.
 */
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The end of a chapter: restart (free or for a ticket), continue, and back to the story list.</summary>
public sealed class ModalChapterEnd : ModalView
{
    public Label _message = null!;
    public UiNode _restartFree = null!;
    public UiNode _restartTicket = null!;
    public UiNode _continue = null!;
    public UiNode _dramaList = null!;

    private Action? _onRestart;
    private Action? _onContinue;
    private Action? _onDramaList;

    /// <summary>
    /// The message is listed with the buttons because its text, too, is a fixed key set in Build.
    /// </summary>
    protected override IEnumerable<Label?> FixedLabels => new[]
    {
        _message, TextIn(_restartFree), TextIn(_restartTicket), TextIn(_continue), TextIn(_dramaList),
    };

    public static ModalChapterEnd Build(SceneObject parent)
    {
        var window = Frame(parent, "ChapterEnd", 900);
        var view = window.Parent!.AddComponent<ModalChapterEnd>();
        view._message = Message(window, 60, 600);
        view._message.Text = "CHAPTER_END_MESSAGE";
        view._dramaList = Button(window, "BtnDramaList", "BUTTON_DRAMA_LIST", view.OnDramaList, 0, 600).Node;
        view._continue = Button(window, "BtnContinue", "BUTTON_CONTINUE", view.OnContinue, 0, 600, 1).Node;
        view._restartFree = Button(window, "BtnRestartFree", "BUTTON_RESTART_FREE", view.OnRestart, 0, 600, 2).Node;
        // Has the same placement and handler as BtnRestartFree; Fill keeps just one of the two
        // active.
        view._restartTicket = Button(window, "BtnRestartTicket", "BUTTON_RESTART_TICKET", view.OnRestart, 0, 600, 2).Node;
        return view;
    }

    /// <summary>
    /// Finds the label by the child name Text; a missing button, child or label gives null, which
    /// FixedLabels may contain.
    /// </summary>
    private static Label? TextIn(UiNode? button) => button?.Child("Text")?.GetComponent<Label>();

    public void Fill(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList)
    {
        _restartFree.SetActive(freeRestart);
        _restartTicket.SetActive(!freeRestart);
        _onRestart = onRestart;
        _onContinue = onContinue;
        _onDramaList = onDramaList;
        // With no callback the button would lead nowhere, so it is hidden.
        _dramaList.SetActive(onDramaList != null);
    }

    public void OnRestart() => _onRestart?.Invoke();

    public void OnContinue() => _onContinue?.Invoke();

    public void OnDramaList() => _onDramaList?.Invoke();
}
