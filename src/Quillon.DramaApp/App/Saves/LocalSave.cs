using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The player's progress on this device, one file per language. Writes caused by story progress are
/// deferred and grouped; every other write happens at once.
/// </summary>
public sealed class LocalSave
{
    /// <summary>The file name inside each language's folder, and the legacy file read when a language has none.</summary>
    public const string FileName = "save.data";

    /// <summary>How long a deferred write waits for the next request.</summary>
    public const double DeferSeconds = 2;

    /// <summary>The deferred request that writes at once instead.</summary>
    public const int MaxDeferrals = 6;

    // a long frame (a hitch, a debugger stop) must not push the write through early
    private const double MaxTickSeconds = 0.2;

    private readonly UserdataStore? _store;
    private readonly Func<IDictionary<string, string>?> _variables;
    private string? _fileName;
    private Data.LocalSaveData? _root;
    private int _deferrals;
    private double _timer = -1;
    private Action? _pending;
    private bool _failing;

    static LocalSave() => AppRecords.EnsureRegistered();

    /// <summary>A save over the application's user-data files and the story engine's variables.</summary>
    public LocalSave()
        : this(null, null)
    {
    }

    /// <summary>A save over the given store (none: the application's) and variable source (none: the story engine's, when one runs).</summary>
    public LocalSave(UserdataStore? store, Func<IDictionary<string, string>?>? variables)
    {
        _store = store;
        _variables = variables ?? EngineVariables;
    }

    /// <summary>
    /// The first write that fails after one that succeeded, with the reason; the file on disk keeps the last
    /// progress written and later writes try again.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>The file that writes go to; none before the first <see cref="Load"/>.</summary>
    public string? CurrentFile => _fileName;

    /// <summary>True while a deferred write waits for its timer.</summary>
    public bool IsWritePending => _timer > 0;

    /// <summary>Makes the save of that language current, first writing what the current language still has pending.</summary>
    public void Load(string? userId, string? language)
    {
        if (IsWritePending)
            Flush();
        _root = null;
        _fileName = SaveFolder(language) + "/" + FileName;

        string source = _fileName;
        _root = UserdataFiles.ReadRecord<Data.LocalSaveData>(_store, source, NewRoot, out string? problem);
        if (_root == null && problem == null)
        {
            // no file for this language yet: start from the legacy save, which stays untouched
            source = FileName;
            _root = UserdataFiles.ReadRecord<Data.LocalSaveData>(_store, source, NewRoot, out problem);
        }
        if (problem != null)
            Log.Error($"Unable to load save data {problem} ({source})");

        _root ??= new Data.LocalSaveData();
        _root.userId = userId;
    }

    /// <summary>True when a save with a nickname (an empty one counts) is loaded.</summary>
    public bool IsValid => Get()?.nickName != null;

    /// <summary>The current progress, or none.</summary>
    public SaveData? Get() => _root?.data as SaveData;

    /// <summary>Replaces the progress and writes at once.</summary>
    public void Set(SaveData? save)
    {
        (_root ??= new Data.LocalSaveData()).data = save;
        Flush();
    }

    /// <summary>
    /// Takes a save that the server returned when it moved the player: kept only when it names another
    /// episode or chapter than the local one, which may be ahead within the chapter.
    /// </summary>
    public void Merge(SaveData? serverSave)
    {
        if (serverSave == null)
            return;
        var local = Get();
        if (local != null
            && string.Equals(local.episodeId, serverSave.episodeId, StringComparison.Ordinal)
            && string.Equals(local.chapterId, serverSave.chapterId, StringComparison.Ordinal))
            return;
        Set(serverSave);
    }

    /// <summary>Records the command reached; a deferred request for the command already saved does nothing, not even <paramref name="then"/>.</summary>
    public void SetCommand(string? commandId, bool deferred, Action? then)
    {
        var save = Get();
        if (deferred && string.Equals(commandId, save?.commandId, StringComparison.Ordinal))
            return;
        if (save != null)
            save.commandId = commandId;
        if (deferred)
        {
            SaveDeferred(then);
        }
        else
        {
            // the new continuation covers what a pending one would have done
            _pending = null;
            WriteNow();
            then?.Invoke();
        }
    }

    /// <summary>Writes the current save to its file now.</summary>
    public void WriteNow()
    {
        if (_fileName == null)
            return;
        _deferrals = 0;
        _timer = -1;
        var save = Get();
        if (save == null)
            return; // nothing of the player's to store; a file on disk stays as it is

        var current = _variables();
        if (current != null)
            save.variables = new Dictionary<string, string>(current, StringComparer.Ordinal);
        save.variables?.Remove("player");
        save.variablesInit?.Remove("player");

        byte[]? bytes = null;
        try
        {
            bytes = UserdataFiles.Serialize(_root!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Unable to store save data {e.Message} ({_fileName})");
            return;
        }
        if (bytes != null && UserdataFiles.Save(_store, _fileName, bytes))
        {
            _failing = false;
            return;
        }
        var reason = UserdataFiles.LastWriteError(_store) ?? $"{_fileName} could not be written";
        Log.Warning($"Unable to write save data to {_fileName} ({reason}); it stays in memory until the next write");
        if (_failing)
            return;
        _failing = true;
        WriteFailed?.Invoke(reason);
    }

    /// <summary>Asks for a write within <see cref="DeferSeconds"/>; the sixth request in a row writes at once.</summary>
    public void SaveDeferred(Action? then)
    {
        _deferrals++;
        if (_deferrals >= MaxDeferrals)
        {
            _pending = null;
            WriteNow();
            then?.Invoke();
            return;
        }
        _timer = DeferSeconds;
        _pending = then;
    }

    /// <summary>Advances the deferred write by one frame's duration (clamped to 0.2 s).</summary>
    public void Tick(double seconds)
    {
        if (_timer <= 0)
            return;
        _timer -= Math.Clamp(seconds, 0, MaxTickSeconds);
        // the same tolerance as the frame waits, so 60 frames of 1/30 s make 2 seconds
        if (_timer > 1e-9)
            return;
        Flush();
    }

    // Writes now and runs the continuation that waited for the write, once.
    private void Flush()
    {
        var then = _pending;
        _pending = null;
        WriteNow();
        then?.Invoke();
    }

    /// <summary>
    /// The folder of a language's save: its title, with the characters that would leave or split the
    /// folder escaped, since titles come from the server.
    /// </summary>
    internal static string SaveFolder(string? language)
    {
        if (string.IsNullOrEmpty(language))
            return "_";
        if (language is "." or "..")
            return language.Replace(".", "%2E", StringComparison.Ordinal);
        var builder = new System.Text.StringBuilder(language.Length);
        foreach (char c in language)
        {
            if (c is '/' or '\\' or '%' or ':' || char.IsControl(c))
                builder.Append('%').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else
                builder.Append(c);
        }
        return builder.ToString();
    }

    private static object NewRoot(string storedTypeName) => new Data.LocalSaveData();

    private static IDictionary<string, string>? EngineVariables() =>
        Engine.Instance != null ? Engine.EditVariables() : null;
}
