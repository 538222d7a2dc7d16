using System.Text;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// The history of the dialogue lines the player has seen, as plain text for the backlog screen. It watches
/// texts without taking them over; each new preparation commits the lines of the state before it, and only
/// committed lines are saved.
/// </summary>
public sealed class Backlog : Engine.IModule
{
    /// <summary>Line length of the CJK wrapping.</summary>
    public static int charsPerLine = 18;

    private readonly UserdataStore? _store;
    private readonly StringBuilder _stored = new();
    private readonly StringBuilder _current = new();
    private string? _path;
    private string? _lastText;

    /// <summary>A backlog kept in the application's user-data files, or in the given store.</summary>
    public Backlog(UserdataStore? store = null)
    {
        _store = store;
    }

    /// <summary>Set when the text layout is the Japanese one: lines are then wrapped.</summary>
    public bool wrapCjk;

    /// <summary>The user-data name of the backlog file, as given to <see cref="Read"/>.</summary>
    public string? Path => _path;

    /// <summary>Remembers the file, and replaces the committed lines with its text.</summary>
    public void Read(string? path)
    {
        _path = path;
        _stored.Clear();
        string? text = _store != null ? _store.ReadText(path) : Userdata.ReadText(path);
        if (!string.IsNullOrEmpty(text))
            _stored.Append(text);
    }

    /// <summary>Writes the committed lines (not those of the state in progress) to the file; false when it could not.</summary>
    public bool Save()
    {
        if (string.IsNullOrEmpty(_path))
            return false;
        string text = _stored.ToString();
        bool saved = _store != null ? _store.SaveText(_path, text) : Userdata.SaveText(_path, text);
        if (!saved)
            Log.Warning($"Backlog: could not write '{_path}'");
        return saved;
    }

    /// <summary>The committed lines followed by those of the state in progress.</summary>
    public string GetText() => _stored.ToString() + _current.ToString();

    public void Clear()
    {
        _stored.Clear();
        _current.Clear();
    }

    public void SetEnabled(bool enabled)
    {
    }

    public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        _stored.Append(_current);
        _current.Clear();
    }

    public bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        if (command is Commands.UI.Text text)
            animator.AddEvent(null, text.startTime, _ => AddLine(text));
        // The text stays the dialogue module's.
        return false;
    }

    public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        _current.Clear();
    }

    public void UpdateModule(Animator animator, float deltaTime)
    {
    }

    private void AddLine(Commands.UI.Text command)
    {
        if (command.disableTyping && command.text == _lastText)
            return;
        _lastText = command.text;
        string? speaker = Engine.ReplaceVariableTags(command.speaker);
        string text = Engine.ReplaceVariableTags(command.text) ?? "";
        string line = string.IsNullOrEmpty(speaker) ? text : speaker + ": " + text;
        // An untranslated line in a language of words keeps its words whole.
        if (wrapCjk && charsPerLine > 0 && JpLineSplitter.IsMostlyJapanese(new RichParser(text).GetPlainText()))
            line = JpLineSplitter.WrapLines(new RichParser(line).GetPlainText(), charsPerLine);
        _current.Append(line).Append('\n');
    }
}
