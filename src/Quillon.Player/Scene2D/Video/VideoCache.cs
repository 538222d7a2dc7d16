using System.Security.Cryptography;
using Quillon.Platform;

namespace Quillon.Player.Video;

/// <summary>
/// Video files kept where the backends can open them by path: named by the lowercase hexadecimal MD5 of their
/// bytes plus ".mp4", written to a temporary file and moved into place, the folder bounded by size.
/// </summary>
public static class VideoCache
{
    /// <summary>Past this many bytes the least recently used clips are removed.</summary>
    public const long DefaultLimit = 512L * 1024 * 1024;

    [ThreadStatic]
    private static string? s_folder;

    [ThreadStatic]
    private static long s_limit;

    [ThreadStatic]
    private static int s_writes;

    /// <summary>Files this thread has written (tests tell reuse from rewriting by it).</summary>
    internal static int Writes => s_writes;

    /// <summary>The cache folder; by default "video" in the application's cache folder.</summary>
    public static string Folder
    {
        get => s_folder ?? Path.Combine(AppFolders.Current.Cache, "video");
        set => s_folder = value;
    }

    public static long Limit
    {
        get => s_limit > 0 ? s_limit : DefaultLimit;
        set => s_limit = value;
    }

    /// <summary>Lowercase hexadecimal MD5, 32 characters.</summary>
    public static string Name(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// The cache path of these bytes, writing them unless a file of that name with the same content is there.
    /// Throws on input/output failures.
    /// </summary>
    public static string Store(byte[] bytes)
    {
        var name = Name(bytes);
        var path = Path.Combine(Folder, name + ".mp4");
        if (HoldsContent(path, name))
        {
            // Kept clips count as recently used.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return path;
        }
        Directory.CreateDirectory(Folder);
        var tmp = Path.Combine(Folder, $".{name}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            s_writes++;
        }
        finally
        {
            if (File.Exists(tmp))
                File.Delete(tmp);
        }
        Trim(path);
        return path;
    }

    private static bool HoldsContent(string path, string name)
    {
        try
        {
            return File.Exists(path) && Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path))) == name;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Removing a clip a player still reads is safe here: an open file lives on until it is closed.
    private static void Trim(string keep)
    {
        try
        {
            var files = new DirectoryInfo(Folder).GetFiles("*.mp4").OrderBy(f => f.LastWriteTimeUtc).ToList();
            var total = files.Sum(f => f.Length);
            foreach (var f in files)
            {
                if (total <= Limit)
                    break;
                if (string.Equals(f.FullName, Path.GetFullPath(keep), StringComparison.Ordinal))
                    continue;
                total -= f.Length;
                f.Delete();
            }
        }
        catch (IOException e)
        {
            Log.Warning($"video cache {Folder}: could not remove old clips: {e.Message}");
        }
    }
}
