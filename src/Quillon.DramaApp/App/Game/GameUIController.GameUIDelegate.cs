/*
 * Passes calls from the story content and the in-game UI on to delegates held in public fields.
 * PlayState.MakeDelegate creates the object and fills the fields with its own methods and lambdas,
 * so the state of a play stays there and this class keeps none. Each method hands over its
 * arguments unchanged and returns what the delegate returns.
 */
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class GameUIController
{
    /// <summary>The story's host and the in-game UI's listener in one: each operation runs the callback filled in for it.</summary>
    public sealed class GameUIDelegate : Content.IDelegate, GameUI.IDelegate
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: a field left unset throws a
        /// NullReferenceException when its operation is called. A new callback therefore has to be
        /// filled in MakeDelegate as well.
        /// </summary>
        public Action<string> onInput = null!;
        public Func<string, string, string, bool> onChoice = null!;
        public Action<string> onChapterEnd = null!;
        public Action<string, string> onJumpToChapter = null!;
        public Action<string> onEpisodeEnd = null!;
        /// <summary>
        /// The two chat callbacks differ in their last argument: this one just signals the end, the
        /// yes/no one hands over the answer. PlayState serves both with one AIChat method.
        /// </summary>
        public Action<string, string, string, int, string, Action<string>, Action> onAIChat = null!;
        public Action<string, string, string, int, string, Action<string>, Action<bool>> onAIYesNoChat = null!;
        public Action<bool> onPaused = null!;
        public Func<string, int> getChoicePrice = null!;
        public Action<string, Action> buyChoice = null!;
        public Func<string?> getBacklogText = null!;
        public Action<bool> onTextBoxVisible = null!;
        public Action<bool> onQuestionsVisible = null!;
        public Action<bool> onBacklogVisible = null!;

        public void OnInput(string nextCommandId) => onInput(nextCommandId);

        public bool OnChoice(string commandId, string nextCommandId, string purchaseId) => onChoice(commandId, nextCommandId, purchaseId);

        public void OnChapterEnd(string commandId) => onChapterEnd(commandId);

        public void OnJumpToChapter(string commandId, string nextChapterId) => onJumpToChapter(commandId, nextChapterId);

        public void OnEpisodeEnd(string commandId) => onEpisodeEnd(commandId);

        public void OnPause(bool paused) => onPaused(paused);

        public void OnAIChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action onDone) =>
            onAIChat(commandId, text, profile, affection, name, onEmotion, onDone);

        public void OnAIYesNoChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action<bool> onResult) =>
            onAIYesNoChat(commandId, text, profile, affection, name, onEmotion, onResult);

        public int GetChoicePrice(string purchaseId) => getChoicePrice(purchaseId);

        public void BuyChoice(string purchaseId, Action onSuccess) => buyChoice(purchaseId, onSuccess);

        public string? GetBacklogText() => getBacklogText();

        public void OnTextBoxVisible(bool visible) => onTextBoxVisible(visible);

        public void OnQuestionsVisible(bool visible) => onQuestionsVisible(visible);

        public void OnBacklogVisible(bool visible) => onBacklogVisible(visible);
    }
}
