/*
 * Two test doubles for the dialogue module's surroundings, an application host and a scene. Both
 * append to the transcript list they are given, so their calls can be read in order with those of
 * the view and other modules. The host answers choices through AllowChoice and keeps the callbacks
 * of an AI chat instead of running them; a test invokes them to play the chat's outcome.
 */
using System.Numerics;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>An application host that writes every call to the transcript as "host ..."; AI chats wait for the test.</summary>
public sealed class RecordingHost(List<string> transcript) : Content.IDelegate
{
    /// <summary>The answer to a choice; yes by default.</summary>
    public Func<string, bool> AllowChoice { get; set; } = _ => true;

    /// <summary>
    /// Set by both kinds of chat, so it belongs to the latest one; null before the first.
    /// </summary>
    public Action<string>? Emotion { get; private set; }

    /// <summary>
    /// Set by the plain chat only; a yes/no chat fills ChatResult and leaves this as it was.
    /// </summary>
    public Action? ChatDone { get; private set; }

    public Action<bool>? ChatResult { get; private set; }

    public int LastAffection { get; private set; }

    public void OnInput(string nextCommandId) => transcript.Add($"host input {nextCommandId}");

    public bool OnChoice(string commandId, string nextCommandId, string purchaseId)
    {
        // Asked before writing, so the entry can carry the answer, as in "host choice c1>s2 [gem]
        // no".
        bool allowed = AllowChoice(purchaseId);
        transcript.Add($"host choice {commandId}>{nextCommandId} [{purchaseId}] {(allowed ? "yes" : "no")}");
        return allowed;
    }

    public void OnChapterEnd(string commandId) => transcript.Add($"host chapter end {commandId}");

    public void OnJumpToChapter(string commandId, string nextChapterId) => transcript.Add($"host jump chapter {commandId}>{nextChapterId}");

    public void OnEpisodeEnd(string commandId) => transcript.Add($"host episode end {commandId}");

    public void OnPause(bool paused) => transcript.Add($"host pause {paused}");

    public void OnAIChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action onDone)
    {
        transcript.Add($"host ai chat {commandId} {text}/{profile}/{affection}/{name}");
        LastAffection = affection;
        Emotion = onEmotion;
        ChatDone = onDone;
    }

    public void OnAIYesNoChat(string commandId, string text, string profile, int affection, string name, Action<string> onEmotion, Action<bool> onResult)
    {
        transcript.Add($"host ai yes/no {commandId} {text}/{profile}/{affection}/{name}");
        LastAffection = affection;
        Emotion = onEmotion;
        ChatResult = onResult;
    }
}

/// <summary>A scene of named objects at fixed normalised positions; records variables set on them.</summary>
public sealed class RecordingScene(List<string> transcript) : Content.IScene
{
    public Dictionary<string, Vector2> Objects { get; } = new();

    public bool GetNodeTransform(string objectId, out Vector2 position, out float scale, bool normalized)
    {
        scale = 1;
        // An unknown object gives false and a zero position. Positions come back as stored,
        // whatever normalized says.
        return Objects.TryGetValue(objectId, out position);
    }

    public bool SetNodeProperty(string objectId, string key, string value)
    {
        // Written even for an unknown object; only the return value tells the two apart.
        transcript.Add($"scene {objectId}.{key}={value}");
        return Objects.ContainsKey(objectId);
    }
}
