using System.Security.Cryptography;
using System.Text;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Pictures the server names by address (house banners, announcement pictures), downloaded once and then read
/// from a cache folder. Each file is named by the lower-case hex SHA-256 of its address, so any address gives one
/// short, plain file name, and holds the bytes as downloaded followed by a check trailer, so a file torn by a
/// crash is noticed and fetched again instead of being shown broken for good.
/// </summary>
public sealed class WebResProviderWithCache : WebResProvider
{
    private static readonly byte[] s_magic = "QWC1"u8.ToArray();
    private const int TrailerLength = 4 + 32;

    public WebResProviderWithCache(string cacheFolder)
    {
        CacheFolder = cacheFolder;
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // without the folder every load downloads
        }
    }

    public string CacheFolder { get; }

    /// <summary>The cache file of an address.</summary>
    public string CachePath(string url) => Path.Combine(CacheFolder, CacheName(url));

    public static string CacheName(string url) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    /// <summary>A cached address answers before the call returns; any other answers when its download ends.</summary>
    public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded)
    {
        if (string.IsNullOrEmpty(name))
        {
            onLoaded(null);
            return;
        }
        var path = CachePath(name);
        if (TryRead(path) is { } cached)
        {
            onLoaded(cached);
            return;
        }
        base.LoadDataImplementation(name, bytes =>
        {
            if (bytes is not null)
                TryWrite(path, bytes);
            onLoaded(bytes);
        });
    }

    private static byte[]? TryRead(string path)
    {
        byte[] file;
        try
        {
            if (!File.Exists(path))
                return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int n = file.Length - TrailerLength;
        if (n >= 0 && file.AsSpan(n, 4).SequenceEqual(s_magic) && SHA256.HashData(file.AsSpan(0, n)).AsSpan().SequenceEqual(file.AsSpan(n + 4)))
            return file[..n];
        Log.Warning($"web cache: {Path.GetFileName(path)} is damaged; downloading it again");
        TryDelete(path);
        return null;
    }

    // Written whole beside the final name and moved into place, so a reader never sees half a file.
    private static void TryWrite(string path, byte[] bytes)
    {
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Write(s_magic);
                fs.Write(SHA256.HashData(bytes));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the entry is simply missing: the next load downloads again
            TryDelete(tmp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a later write replaces it
        }
    }
}
