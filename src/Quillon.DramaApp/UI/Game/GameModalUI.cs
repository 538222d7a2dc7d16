/*
 * Puts the game screen's dialogs on one stack, using views that Build creates once and later
 * dialogs reuse. The Show methods pair a view with its callbacks in a controller and push it,
 * while messages are wrapped if mostly Japanese and then left to the base class. The yes/no and
 * banner dialogs close themselves before running the chosen action, and run at most one action
 * however often a result arrives.
 */
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The game screen's dialog stack: the story's pop-ups, questions and banners, and the chapter and story ends.</summary>
public sealed class GameModalUI : ModalUI
{
    public ModalConfirm _confirm = null!;
    public ModalChapterEnd _chapterEnd = null!;
    public ModalGameEnd _gameEnd = null!;
    public ModalAd _banner = null!;
    /// <summary>
    /// Line length for Japanese messages, in characters; zero or less turns off both the wrapping
    /// and the markup removal.
    /// </summary>
    public int _jpCharsPerLine = 16;

    public static GameModalUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "Modals");
        var stack = root.AddComponent<GameModalUI>();
        stack._messageView = ModalMessage.Build(root);
        stack._confirm = ModalConfirm.Build(root);
        stack._chapterEnd = ModalChapterEnd.Build(root);
        stack._gameEnd = ModalGameEnd.Build(root);
        stack._banner = ModalAd.Build(root);
        root.SetActive(false);
        return stack;
    }

    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        Push(new ModalChapterEndController(_chapterEnd, freeRestart, onRestart, onContinue, onDramaList));

    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList) =>
        Push(new ModalGameEndController(_gameEnd, onRestartChapter, onRestartEpisode, onSelectSeason, onDramaList));

    public void ShowYesNoModal(string? caption, string? text, Action? onYes, Action? onNo)
    {
        // Declared before the push because the callback captures it and later needs the entry that
        // Push returns.
        Modal? entry = null;
        Action? yes = onYes, no = onNo;
        entry = Push(new ModalConfirmController(_confirm, caption, text, result =>
        {
            // Closed first, so a dialog opened by the chosen action is pushed after this one is
            // gone.
            CloseModal(entry);
            var run = result ? yes : no;
            // Cleared before the action runs: after a yes, a second result finds null and does
            // nothing.
            yes = no = null;
            run?.Invoke();
        }));
    }

    /// <summary>Mostly Japanese texts are wrapped at a fixed line length, without their markup.</summary>
    public override void ShowMessage(string? caption, string? text, Action? onOk)
    {
        if (_jpCharsPerLine > 0 && JpLineSplitter.IsMostlyJapanese(text))
            text = JpLineSplitter.WrapLines(new RichParser(text).GetPlainText(), _jpCharsPerLine).NoBreakSpaces();
        base.ShowMessage(caption, text, onOk);
    }

    /// <summary>Without a picture the cancel action runs at once and nothing is shown.</summary>
    public void ShowBannerModal(IUiTexture? picture, Action? onOk, Action? onCancel)
    {
        if (picture is null)
        {
            // Nothing will be shown to answer, so the caller gets its reply here.
            onCancel?.Invoke();
            return;
        }
        Modal? entry = null;
        Action? ok = onOk, cancel = onCancel;
        entry = Push(new ModalAdController(_banner, picture, result =>
        {
            CloseModal(entry);
            var run = result ? ok : cancel;
            // Drops both actions, so a repeated result cannot run either one.
            ok = cancel = null;
            run?.Invoke();
        }));
    }
}
