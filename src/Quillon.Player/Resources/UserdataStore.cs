using System.Text;
using Quillon.Platform;

namespace Quillon.Player.Resources;

/// <summary>
/// The user-data files of one folder: each file in a checksummed envelope, each save keeping the
/// previous valid file as a ".backup" copy that reading falls back to.
/// </summary>
public sealed class UserdataStore
{
    public UserdataStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder every name is relative to.</summary>
    public string Folder { get; }

    /// <summary>Why the last write failed (the system's words, naming the file); none after a write that succeeded.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>The content of the main file, else of its backup, else null.</summary>
    public byte[]? Read(string? name) => ReadFile(name, allowBackup: true);

    /// <summary>Writes the content (null is saved as empty); false when nothing was written.</summary>
    public bool Save(string? name, byte[]? bytes) => WriteFile(name, bytes ?? [], keepBackup: true);

    /// <summary><see cref="Read"/> decoded as UTF-8.</summary>
    public string? ReadText(string? name)
    {
        var bytes = Read(name);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary><see cref="Save"/> of the text's UTF-8 bytes (null is saved as empty).</summary>
    public bool SaveText(string? name, string? text) => Save(name, string.IsNullOrEmpty(text) ? [] : Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The full path of a name inside the folder, or null for a name that is empty or would leave it
    /// (a rooted name, a ".." segment).
    /// </summary>
    internal string? GetPath(string? name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0'))
            return null;
        foreach (string segment in name.Split('/', '\\'))
        {
            if (segment == "..")
                return null;
        }
        try
        {
            string full = Path.GetFullPath(Path.Combine(Folder, name));
            string root = Path.EndsInDirectorySeparator(Folder) ? Folder : Folder + Path.DirectorySeparatorChar;
            return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    internal byte[]? ReadFile(string? name, bool allowBackup)
    {
        string? path = GetPath(name);
        if (path == null)
            return null;
        return Decode(path) ?? (allowBackup ? Decode(path + ".backup") : null);
    }

    internal bool WriteFile(string? name, byte[] bytes, bool keepBackup)
    {
        string? path = GetPath(name);
        if (path == null)
        {
            LastWriteError = $"'{name}' is not a file name inside {Folder}";
            return false;
        }
        string backup = path + ".backup";
        byte[] envelope = UserdataEnvelope.Encode(bytes);
        // before the write, so a run stopped in the middle still tells which content was on its way
        if (Log.MinimumLevel <= LogLevel.Debug)
            Log.Debug($"usrdata: writing {name} ({bytes.Length} bytes, {ContentTag(bytes)})");
        try
        {
            if (keepBackup && Decode(path) != null)
            {
                // only a main file that reads back correctly ever becomes the backup
                File.Move(path, backup, overwrite: true);
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(envelope);
            fs.Flush(flushToDisk: true);
            LastWriteError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            LastWriteError = e.Message;
            return false;
        }
    }

    /// <summary>A short fingerprint of a file's content, as the debug log names it.</summary>
    public static string ContentTag(ReadOnlySpan<byte> content) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(content))[..16];

    private static byte[]? Decode(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            return UserdataEnvelope.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }
}
