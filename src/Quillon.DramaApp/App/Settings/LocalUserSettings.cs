using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The player's device-local settings: the story engine's settings, the chosen language and the state
/// of the review prompt. The field names are stored.
/// </summary>
[BinaryRecord]
public sealed class LocalUserSettings : UserSettings
{
    /// <summary>The settings file that the start sequence reads.</summary>
    public const string FileName = "cfg.dat";

    /// <summary>The chosen language title, as the server lists it; none until chosen.</summary>
    public string? language;

    /// <summary>Unix seconds of the last check for the review prompt.</summary>
    public int lastAskedForReviewTime;

    /// <summary>The player gave the top rating in the review prompt.</summary>
    public bool userReviewedAsPerfect;

    // where it came from and goes back to; not public, so not stored
    private string? _fileName;
    private UserdataStore? _store;

    static LocalUserSettings() => AppRecords.EnsureRegistered();

    /// <summary>The file this object was read from; none for one made in code.</summary>
    public string? SourceFile => _fileName;

    /// <summary>The settings stored in the user-data file, or the defaults when it is missing or unreadable; never none.</summary>
    public static LocalUserSettings Read(string fileName, UserdataStore? store = null)
    {
        var settings = UserdataFiles.ReadRecord<LocalUserSettings>(store, fileName, _ => new LocalUserSettings(), out string? problem);
        if (problem != null)
            Log.Warning($"settings file {fileName} is unreadable ({problem}); using the default settings");
        settings ??= new LocalUserSettings();
        settings._fileName = fileName;
        settings._store = store;
        return settings;
    }

    /// <summary>Stores the settings in the file they were read from; false when nothing was stored.</summary>
    public bool Write()
    {
        if (string.IsNullOrEmpty(_fileName))
            return false;
        try
        {
            var bytes = UserdataFiles.Serialize(this);
            if (bytes != null && UserdataFiles.Save(_store, _fileName, bytes))
                return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"settings file {_fileName} could not be written: {e.Message}");
            return false;
        }
        Log.Warning($"settings file {_fileName} could not be written");
        return false;
    }
}
