using System.Security.Cryptography;
using System.Text;
using Quillon.Platform;

namespace Quillon.Player.Resources;

/// <summary>
/// Serves the assets the server lists: from a cache folder whose files are named by their content hash, downloading
/// a missing file (with its customer key and a content check), caching it and handing it over.
/// </summary>
public sealed partial class ProductionResProvider : ResourcesProvider
{
    public const string AlgorithmHeader = "x-amz-server-side-encryption-customer-algorithm";
    public const string KeyHeader = "x-amz-server-side-encryption-customer-key";
    public const string KeyMd5Header = "x-amz-server-side-encryption-customer-key-MD5";
    public const string HashHeader = "x-amz-meta-customhash";

    /// <summary>A request starts while at most this many others run.</summary>
    public static int downloadLimit = 4;

    /// <summary>Extra attempts per download.</summary>
    public static int retryCount = 4;

    /// <summary>The 32-character initialisation vector of the at-rest cipher; the application may set it from its settings.</summary>
    public static string atRestIv = "q7Lw2mZr9TfK4xHc1VbN8sJd3GyP6aUe";

    [ThreadStatic]
    private static Downloader? _downloader;

    public readonly bool allowDownload;
    public readonly string? cacheFolder;
    public readonly string? rootFolder;
    public readonly Dictionary<string, ResourceInfo> entries = new();

    public ProductionResProvider(IEnumerable<ResourceInfo>? entries, bool allowDownload, string? cacheFolder, string? rootFolder)
    {
        this.allowDownload = allowDownload;
        this.rootFolder = string.IsNullOrEmpty(rootFolder) ? null : rootFolder;
        if (!string.IsNullOrEmpty(cacheFolder))
        {
            try
            {
                Directory.CreateDirectory(cacheFolder);
                this.cacheFolder = Path.GetFullPath(cacheFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"asset cache folder '{cacheFolder}' cannot be created, assets are not cached: {e.Message}");
            }
        }
        foreach (var info in entries ?? [])
        {
            if (info is null || string.IsNullOrEmpty(info.name))
                continue;
            // The hash names a file in the cache folder: anything but an MD5 hex could point elsewhere.
            if (!IsContentHash(info.hash))
            {
                Log.Warning($"asset '{info.name}' has no valid content hash ('{info.hash}'), ignored");
                continue;
            }
            info.hash = info.hash.ToLowerInvariant();
            this.entries[Normalise(info.name)] = info;
        }
    }

    /// <summary>Free disk space, replaceable for tests.</summary>
    public IDiskSpace diskSpace { get; set; } = DriveDiskSpace.Instance;

    /// <summary>The shared downloader of this thread's host, if one was made.</summary>
    public static Downloader? SharedDownloader => _downloader is { IsDestroyed: false } d ? d : null;

    /// <summary>Backslashes become the directory separator, then lower case: names match case-insensitively.</summary>
    public static string Normalise(string name) => name.Replace('\\', Path.DirectorySeparatorChar).ToLowerInvariant();

    /// <summary>Exactly 32 hexadecimal digits.</summary>
    public static bool IsContentHash(string? hash) => hash is { Length: 32 } && hash.All(char.IsAsciiHexDigit);

    public static string CacheFileName(ResourceInfo info) =>
        string.Equals(Path.GetExtension(info.name), ".mp4", StringComparison.Ordinal) ? info.hash + ".mp4" : info.hash;

    public string? CachePath(ResourceInfo info) => cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName(info));

    public bool TryGetEntry(string name, out ResourceInfo info) => entries.TryGetValue(Normalise(name), out info!);

    public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded) =>
        LoadDataImplementation(name, (data, _, _) => onLoaded(data));

    public override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onLoaded) =>
        Load(name, allowDownload, onLoaded);

    private void Load(string name, bool download, Action<byte[]?, int, Action?> onLoaded)
    {
        if (!TryGetEntry(name, out var info))
        {
            onLoaded(null, 0, null);
            return;
        }
        var encryptLocal = info.encryptAtRest && !string.IsNullOrEmpty(info.encryptionKey);
        var path = CachePath(info);
        if (path is not null && ReadFile(path) is { } file)
        {
            if (encryptLocal)
            {
                var plain = Crypt.Decrypt(file.data.AsSpan(0, file.length).ToArray(), Iv, Key(info), 1);
                file.Dispose();
                if (plain is not null)
                {
                    onLoaded(plain, plain.Length, null);
                    return;
                }
            }
            else if (string.Equals(Md5Hex(file.data, file.length), info.hash, StringComparison.Ordinal))
            {
                try
                {
                    onLoaded(file.data, file.length, file.Dispose);
                }
                finally
                {
                    file.Dispose();
                }
                return;
            }
            else
            {
                // a damaged cache file (a bad disk, an edit) is never served: it is fetched again
                file.Dispose();
                Log.Warning($"cached asset '{info.name}' ({path}) does not match its content hash; downloading it again");
                DeleteQuietly(path);
            }
        }
        if (!download)
        {
            onLoaded(null, 0, null);
            return;
        }
        Download(info.url, retryCount, info.encryptionKey, info.hash, body =>
        {
            if (body is null)
            {
                onLoaded(null, 0, null);
                return;
            }
            if (path is not null)
                WriteFile(path, encryptLocal ? Crypt.Encrypt(body, Iv, Key(info), 1) : body);
            onLoaded(body, body.Length, null);
        });
    }

    /// <summary>
    /// Always true: the cache file of a known cached entry, the download address of an uncached entry without a key
    /// (when downloads are allowed), otherwise none.
    /// </summary>
    public override bool TryGetLocalPath(string name, out string? path)
    {
        path = null;
        if (!TryGetEntry(name, out var info))
            return true;
        var cached = CachePath(info);
        if (cached is not null && File.Exists(cached))
            path = cached;
        else if (allowDownload && string.IsNullOrEmpty(info.encryptionKey))
            path = info.url;
        return true;
    }

    /// <summary>One download with retries; a hash header that disagrees with the body counts as a failed attempt.</summary>
    public static void Download(string url, int retries, string? encryptionKey, Action<byte[]?> onLoaded) =>
        Download(url, retries, encryptionKey, null, onLoaded);

    /// <summary>As above, and the body must also have the expected content hash.</summary>
    internal static void Download(string url, int retries, string? encryptionKey, string? expectedHash, Action<byte[]?> onLoaded)
    {
        List<KeyValuePair<string, string?>>? headers = null;
        if (!string.IsNullOrEmpty(encryptionKey))
        {
            // The customer key is a secret: it goes over TLS only, or to the stand-in server on this machine.
            if (!ResourceHttp.IsSecureOrLoopback(url))
            {
                Log.Warning($"asset download from '{RedactQuery(url)}' refused: a keyed asset needs an https address");
                onLoaded(null);
                return;
            }
            var key = Encoding.UTF8.GetBytes(encryptionKey);
            headers =
            [
                new(AlgorithmHeader, "AES256"),
                new(KeyHeader, Convert.ToBase64String(key)),
                new(KeyMd5Header, Convert.ToBase64String(MD5.HashData(key))),
            ];
        }
        Attempt(url, retries, headers, expectedHash, onLoaded);
    }

    private static void Attempt(string url, int retries, List<KeyValuePair<string, string?>>? headers, string? expectedHash, Action<byte[]?> onLoaded)
    {
        var downloader = EnsureDownloader();
        downloader.limit = downloadLimit;
        void Fail()
        {
            if (retries - 1 < 0)
                onLoaded(null);
            else
                Attempt(url, retries - 1, headers, expectedHash, onLoaded);
        }
        downloader.Request(url, headers, (body, responseHeaders) =>
        {
            var actual = Md5Hex(body, body.Length);
            if (responseHeaders.TryGetValue(HashHeader, out var claimed) && !string.Equals(claimed.Trim(), actual, StringComparison.OrdinalIgnoreCase))
                Fail();
            else if (expectedHash is not null && !string.Equals(expectedHash, actual, StringComparison.OrdinalIgnoreCase))
                Fail();
            else
                onLoaded(body);
        }, _ => Fail());
    }

    private static Downloader EnsureDownloader()
    {
        var host = Host.RequireCurrent();
        if (_downloader is null || _downloader.IsDestroyed || _downloader.SceneObject.IsDestroyed || _downloader.SceneObject.World != host.World)
            _downloader = new SceneObject("WebResProvider").AddComponent<Downloader>();
        return _downloader;
    }

    /// <summary>The whole file, or none when it is missing, shorter than it claims or unreadable.</summary>
    public static Data? ReadFile(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > Array.MaxLength)
                return null;
            var result = new Data((int)fs.Length);
            var got = 0;
            while (got < result.length)
            {
                var n = fs.Read(result.data, got, result.length - got);
                if (n <= 0)
                    break;
                got += n;
            }
            if (got < result.length)
            {
                result.Dispose();
                return null;
            }
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes through a ".tmp" file and a rename, so a killed write never leaves a torn cache file. Errors are ignored.</summary>
    public static void WriteFile(string path, byte[]? data)
    {
        if (data is null)
            return;
        try
        {
            SafeFile.WriteAllBytes(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a leftover is removed by the next maintenance pass otherwise
            DeleteQuietly(path + ".tmp");
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static string Md5Hex(byte[] data) => Md5Hex(data, data.Length);

    /// <summary>Lower-case hex MD5 of the first length bytes.</summary>
    public static string Md5Hex(byte[] data, int length) => Convert.ToHexStringLower(MD5.HashData(data.AsSpan(0, length)));

    private static byte[] Iv => Encoding.UTF8.GetBytes(atRestIv);

    private static byte[] Key(ResourceInfo info) => Encoding.UTF8.GetBytes(info.encryptionKey ?? "");

    private static string RedactQuery(string url) => url.Split('?', 2)[0];
}
