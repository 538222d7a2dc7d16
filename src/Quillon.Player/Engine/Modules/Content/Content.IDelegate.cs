namespace Quillon.Player;

public partial class Content
{
    /// <summary>The application behind the module: progress, choices, chapter ends, pausing and AI chats.</summary>
    public interface IDelegate
    {
        /// <summary>A tap continues past a wait: stores the progress at the next command.</summary>
        void OnInput(string nextCommandId);

        /// <summary>The user picked a choice; false stops the jump (a premium choice not yet paid).</summary>
        bool OnChoice(string commandId, string nextCommandId, string purchaseId);

        /// <summary>Ends the chapter (dialog, bonus, next chapter).</summary>
        void OnChapterEnd(string commandId);

        /// <summary>Loads and plays another chapter.</summary>
        void OnJumpToChapter(string commandId, string nextChapterId);

        void OnEpisodeEnd(string commandId);

        /// <summary>Shows or hides the pause state of the screen.</summary>
        void OnPause(bool paused);

        /// <summary>Runs a free-text chat: onEmotion any number of times, then onDone once.</summary>
        void OnAIChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action onDone);

        /// <summary>Runs a chat that ends with the user's yes or no: onResult once.</summary>
        void OnAIYesNoChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action<bool> onResult);
    }
}
