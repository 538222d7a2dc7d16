namespace Quillon.Player.Resources;

/// <summary>
/// The application's own files (saves, settings, caches) in the "usrdata" folder of the data
/// directory, through a <see cref="UserdataStore"/>.
/// </summary>
public static class Userdata
{
    private static volatile UserdataStore? s_store;
    private static string s_dataDirectory = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "quillon");

    /// <summary>The application's persistent data directory; the files live in its "usrdata" folder.</summary>
    public static string DataDirectory
    {
        get => s_dataDirectory;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            s_dataDirectory = value;
            s_store = null;
        }
    }

    /// <summary>The "usrdata" folder.</summary>
    public static string GetFolder() => Store.Folder;

    private static UserdataStore Store => s_store ??= new UserdataStore(Path.Combine(s_dataDirectory, "usrdata"));

    /// <inheritdoc cref="UserdataStore.LastWriteError"/>
    public static string? LastWriteError => Store.LastWriteError;

    /// <inheritdoc cref="UserdataStore.Read"/>
    public static byte[]? Read(string? name) => Store.Read(name);

    /// <inheritdoc cref="UserdataStore.Save"/>
    public static bool Save(string? name, byte[]? bytes) => Store.Save(name, bytes);

    /// <inheritdoc cref="UserdataStore.ReadText"/>
    public static string? ReadText(string? name) => Store.ReadText(name);

    /// <inheritdoc cref="UserdataStore.SaveText"/>
    public static bool SaveText(string? name, string? text) => Store.SaveText(name, text);
}
