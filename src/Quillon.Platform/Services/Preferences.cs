namespace Quillon.Platform;

/// <summary>The preferences in use; start-up installs the file-backed store, tests a memory one.</summary>
public static class Preferences
{
    public static IPreferences Current { get; set; } = new MemoryPreferences();
}
