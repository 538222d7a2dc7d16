using Quillon.Platform.Rendering;

namespace Quillon.Player.UI;

/// <summary>
/// Joins the in-game UI view to the story engine: the content module drives it through
/// <see cref="Content.IView"/>, and what the user does goes to the application through <see cref="IDelegate"/>.
/// Premium choices are paid for before they complete.
/// </summary>
public sealed partial class GameUI : Content.IView, Engine.IRenderableToTextureModule
{
    private readonly GameUIView _view;
    private IDelegate? _listener;

    /// <summary>Takes the current view (which must exist) and registers itself as the content module's view.</summary>
    public GameUI()
    {
        _view = GameUIView.Current ?? throw new InvalidOperationException("The in-game UI view must be built before the GameUI");
        _view.onBacklogVisible = OnBacklogVisible;
        Content.SetGameUI(this);
    }

    public GameUIView View => _view;

    public IDelegate? Listener => _listener;

    /// <summary>Sets the listener, replacing the previous one.</summary>
    public void SetDelegate(IDelegate? listener) => _listener = listener;

    // ---- Content.IView ----

    public void ShowTextBox(bool visible)
    {
        _view._textBox.SetVisible(visible);
        _listener?.OnTextBoxVisible(visible);
    }

    public void SetSpeech(string speaker, string text)
    {
        _view._textBox.SetSpeaker(speaker);
        _view._textBox.SetText(text);
    }

    public void SetTextBoxOpacity(float opacity) => _view._textBox.SetOpacity(opacity);

    public void CompleteText() => _view._textBox.CompleteText();

    public bool IsTextComplete() => !_view._textBox.IsTyping;

    public void SetAutoModeIndicator(bool on) => _view._textBox.ShowAutoMode(on);

    public void SetContinueMarker(bool visible) => _view._textBox.ShowReadyIcon(visible);

    public void ClearChoices()
    {
        _view._questions.Clear();
        _listener?.OnQuestionsVisible(false);
    }

    public void AddChoice(string text, string purchaseId, string label, Action onChoice)
    {
        var listener = _listener ?? throw new InvalidOperationException("A choice needs the game UI's listener to be set");
        _view._questions.SetVisible(true);
        listener.OnQuestionsVisible(true);
        var price = listener.GetChoicePrice(purchaseId);
        _view._questions.Add(text, price, label, () => ProcessQuestion(purchaseId, onChoice));
    }

    public void CloseDialogs() => _view._modal.CloseAll();

    public void ShowMessage(string title, string text, Action onClose) => _view._modal.ShowMessage(title, text, onClose);

    public void ShowConfirm(string title, string text, Action onYes, Action onNo) =>
        _view._modal.ShowYesNoModal(title, text, onYes, onNo);

    public void ShowBanner(Texture2D image, Action onClick, Action onClose) =>
        _view._modal.ShowBannerModal(image, onClick, onClose);

    public void SetTextArrow(bool visible, float x, float y) => _view._textBox.SetTextBubble(visible, x, y);

    // ---- render to texture ----

    public int GetRenderOrder() => _view.GetRenderOrder();

    public void RenderToTexture(RenderTexture texture) => _view.RenderToTexture(texture);

    /// <summary>Shows or hides the whole in-game UI.</summary>
    public void SetRenderToTexture(bool enabled) => _view.SetVisible(enabled);

    // ---- the game UI controller's requests ----

    public void ShowChapterEnd(bool freeRestart, Action? onRestart, Action? onContinue, Action? onDramaList) =>
        _view._modal.ShowChapterEnd(freeRestart, onRestart, onContinue, onDramaList);

    public void ShowGameEnd(Action? onRestartChapter, Action? onRestartEpisode, Action? onSelectSeason, Action? onDramaList) =>
        _view._modal.ShowGameEnd(onRestartChapter, onRestartEpisode, onSelectSeason, onDramaList);

    public void CloseModals() => CloseDialogs();

    /// <summary>Opens the typing line above the text box for the callback (AI chats); none closes it.</summary>
    public void SetInputCallback(Action<string>? callback) => _view._chatInput.Open(callback);

    public void SetJapaneseLayout(bool on) => _view.SetJapaneseLayout(on);

    public bool IsJapaneseLayout() => _view.IsJapaneseLayout();

    public void CloseBacklog() => _view.CloseBacklog();

    /// <summary>The back key on the dialog stack: true when it closed a dialog.</summary>
    public bool TryCloseTopmost() => _view.TryCloseTopmost();

    // A premium choice is bought first; the purchase's success comes back here, finds it owned and completes.
    private void ProcessQuestion(string purchaseId, Action onComplete)
    {
        // Without a listener nobody can say whether it is paid for: the choice stays on screen.
        if (_listener is not { } listener)
            return;
        if (listener.GetChoicePrice(purchaseId) < 1)
        {
            onComplete();
            return;
        }
        listener.BuyChoice(purchaseId, () => ProcessQuestion(purchaseId, onComplete));
    }

    private void OnBacklogVisible(bool visible)
    {
        if (_listener is not { } listener)
            return;
        if (!visible)
        {
            listener.OnBacklogVisible(false);
            return;
        }
        var text = listener.GetBacklogText();
        var empty = string.IsNullOrWhiteSpace(text);
        if (!empty)
            _view.ShowBacklog(text);
        listener.OnBacklogVisible(!empty);
    }
}
