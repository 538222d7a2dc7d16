using Quillon.Platform;

namespace Quillon.Player.Resources;

public sealed partial class ProductionResProvider
{
    /// <summary>The listed entries of these names whose cache file does not exist yet, in order; unknown names are skipped.</summary>
    public List<ResourceInfo> MissingEntries(IEnumerable<string>? names)
    {
        var list = new List<ResourceInfo>();
        foreach (var name in names ?? [])
        {
            if (string.IsNullOrEmpty(name) || !TryGetEntry(name, out var info))
                continue;
            var path = CachePath(info);
            if (path is null || !File.Exists(path))
                list.Add(info);
        }
        return list;
    }

    /// <summary>Free megabytes for the cache; 0 without a cache folder, negative when unknown.</summary>
    public long FreeSpaceMb() => cacheFolder is null ? 0 : diskSpace.FreeMegabytes(cacheFolder);

    private bool IsOutOfSpace(int totalKb, int preserveExtraSpaceMb)
    {
        var free = FreeSpaceMb();
        if (free < 0)
            return false;
        return Math.Max(0, preserveExtraSpaceMb) + (totalKb + 1023L) / 1024 >= free;
    }

    /// <summary>
    /// Brings every named asset into the cache, one after another, reporting progress; reports out of space at once
    /// when the missing assets do not fit.
    /// </summary>
    public void Download(IEnumerable<string>? names, DownloadProgressHandler onProgress, int preserveExtraSpaceMb)
    {
        var list = MissingEntries(names);
        var totalKb = list.Sum(e => Math.Max(0, e.sizeKb));
        if (list.Count == 0)
        {
            onProgress(0, 0, false, true);
            return;
        }
        if (IsOutOfSpace(totalKb, preserveExtraSpaceMb))
        {
            onProgress(0, totalKb, true, true);
            return;
        }
        var localCopies = EnumerateRoot();
        DownloadFrom(list, 0, 0, totalKb, preserveExtraSpaceMb, localCopies, onProgress);
    }

    // Iterates while entries complete inside the call (root copies, cache hits), so a long list never deepens the stack.
    private void DownloadFrom(List<ResourceInfo> list, int i, int downloadedKb, int totalKb, int preserveExtraSpaceMb,
        Dictionary<string, string>? localCopies, DownloadProgressHandler onProgress)
    {
        while (true)
        {
            onProgress(downloadedKb, totalKb, false, i == list.Count);
            if (i == list.Count)
                return;
            var entry = list[i];
            var nextKb = downloadedKb + Math.Max(0, entry.sizeKb);
            if (TryCopyFromRoot(entry, localCopies))
            {
                i++;
                downloadedKb = nextKb;
                continue;
            }
            var inCall = true;
            var completedInCall = false;
            var gotData = false;
            var index = i;
            var soFar = downloadedKb;
            Load(entry.name, true, (data, _, dispose) =>
            {
                dispose?.Invoke();
                if (inCall)
                {
                    completedInCall = true;
                    gotData = data is not null;
                    return;
                }
                if (data is not null)
                    DownloadFrom(list, index + 1, nextKb, totalKb, preserveExtraSpaceMb, localCopies, onProgress);
                else
                    onProgress(soFar, totalKb, IsOutOfSpace(totalKb, preserveExtraSpaceMb), true);
            });
            inCall = false;
            if (!completedInCall)
                return;
            if (!gotData)
            {
                onProgress(downloadedKb, totalKb, IsOutOfSpace(totalKb, preserveExtraSpaceMb), true);
                return;
            }
            i++;
            downloadedKb = nextKb;
        }
    }

    private bool TryCopyFromRoot(ResourceInfo entry, Dictionary<string, string>? localCopies)
    {
        if (localCopies is null || !localCopies.TryGetValue(entry.hash, out var source) || CachePath(entry) is not { } target)
            return false;
        using var file = ReadFile(source);
        if (file is null)
            return false;
        // Hash the file's own bytes: a lent buffer is longer than the file.
        if (!string.Equals(Md5Hex(file.data, file.length), entry.hash, StringComparison.OrdinalIgnoreCase))
            return false;
        WriteFile(target, file.data.AsSpan(0, file.length).ToArray());
        return File.Exists(target);
    }

    /// <summary>Files under the root folder by name without extension (outside the cache folder), or none.</summary>
    public Dictionary<string, string>? EnumerateRoot()
    {
        if (rootFolder is null || cacheFolder is null)
            return null;
        var map = new Dictionary<string, string>();
        var cachePrefix = WithSeparator(cacheFolder);
        void Walk(string folder)
        {
            if (WithSeparator(Path.GetFullPath(folder)).StartsWith(cachePrefix, StringComparison.Ordinal))
                return;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder))
                    map[Path.GetFileNameWithoutExtension(file)] = Path.GetFullPath(file);
                foreach (var sub in Directory.EnumerateDirectories(folder))
                {
                    // Linked folders could lead back up the tree.
                    if ((File.GetAttributes(sub) & FileAttributes.ReparsePoint) == 0)
                        Walk(sub);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                // an unreadable folder ends its own walk only
            }
        }
        Walk(rootFolder);
        return map;
    }

    /// <summary>
    /// Deletes the cache files that no entry uses and that are not in keep. Only hash-named files (and their ".tmp"
    /// leftovers) of a dedicated cache folder are touched.
    /// </summary>
    public void DeleteUnusedFiles(HashSet<string>? keep)
    {
        if (cacheFolder is null || !IsDedicatedCacheFolder(cacheFolder))
            return;
        string[] files;
        try
        {
            files = Directory.GetFiles(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        keep ??= new HashSet<string>();
        foreach (var info in entries.Values)
            keep.Add(CacheFileName(info));
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            if (keep.Contains(fileName) || !LooksLikeCacheFile(fileName))
                continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // skipped; tried again next start
            }
        }
    }

    /// <summary>A hash name, optionally with ".mp4", optionally with a ".tmp" left by an interrupted write.</summary>
    internal static bool LooksLikeCacheFile(string fileName)
    {
        var n = fileName;
        if (n.EndsWith(".tmp", StringComparison.Ordinal))
            n = n[..^4];
        if (n.EndsWith(".mp4", StringComparison.Ordinal))
            n = n[..^4];
        return IsContentHash(n);
    }

    /// <summary>False for a file-system root and for any folder that holds the application's own folders or the home folder.</summary>
    internal static bool IsDedicatedCacheFolder(string folder, IEnumerable<string>? protectedFolders = null)
    {
        var full = WithSeparator(Path.GetFullPath(folder));
        if (Path.GetPathRoot(full) is { } root && WithSeparator(root) == full)
            return false;
        protectedFolders ??= DefaultProtectedFolders();
        foreach (var p in protectedFolders)
        {
            if (string.IsNullOrEmpty(p))
                continue;
            if (WithSeparator(Path.GetFullPath(p)).StartsWith(full, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    private static IEnumerable<string> DefaultProtectedFolders()
    {
        var f = AppFolders.Current;
        return [f.Data, f.UserData, f.Cache, f.Config, f.State, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)];
    }

    private static string WithSeparator(string path) =>
        Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;
}
