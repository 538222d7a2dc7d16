using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The app's own usage records, queued in "anl.dat" until the game server acknowledges them. The API
/// client carries the queue's JSON export in its login and status batches and hands back the ids the
/// server took. Main thread only.
/// </summary>
public sealed partial class Analytics : IAnalyticsSender, IChapterContext
{
    public const string FileName = "anl.dat";
    public const int ExportLimit = 10000;

    /// <summary>A queue file larger than this is not read, and the queue is never written larger.</summary>
    public const int MaxFileSize = 100000;

    /// <summary>Changes within this many seconds are written once.</summary>
    public const double WriteDelaySeconds = 1;

    private readonly UserdataStore? _store;
    private readonly AnalyticsPlatform _platform;
    private readonly List<Data.AnalyticsData> _queue;
    private bool _enabled = true;
    private TaskHandle? _pendingWrite;
    private int _episodeNumber;
    private int _chapterNumber;
    private Dictionary<string, string>? _choiceMetrics;
    private readonly MainThreadQueue? _mainQueue;

    /// <summary>Reads the queue from <paramref name="store"/> (none: the app's user data) and starts the platform services.</summary>
    public Analytics(UserdataStore? store = null, AnalyticsPlatform? platform = null)
    {
        _store = store;
        _platform = platform ?? new AnalyticsPlatform();
        _mainQueue = Host.Current?.MainThread;
        _queue = ReadQueue();
        // a pause or a close must not lose the last second of records
        Hook = new LifecycleHook(null, null, null, paused => { if (paused) Flush(); });
        if (Host.Current is { } host)
            host.CloseRequested += Flush;
        StartPush();
        StartSocial();
    }

    /// <summary>The records not yet acknowledged, oldest first.</summary>
    public IReadOnlyList<Data.AnalyticsData> Queue => _queue;

    public bool IsEnabled => _enabled;

    /// <summary>True while a write waits.</summary>
    public bool IsWritePending => _pendingWrite is { IsRunning: true };

    internal LifecycleHook Hook { get; }

    public bool HasPending() => _enabled && _queue.Count > 0;

    public void Disable() => _enabled = false;

    /// <summary>Queues a record and writes the queue shortly; nothing while disabled.</summary>
    public void Add(Data.AnalyticsData? record)
    {
        if (record is null || !_enabled)
            return;
        _queue.Add(record);
        Write();
    }

    /// <summary>Drops the acknowledged records.</summary>
    public void Remove(SortedSet<string>? ids)
    {
        if (ids is null || ids.Count == 0)
            return;
        if (_queue.RemoveAll(r => ids.Contains(r.id)) > 0)
            Write();
    }

    /// <summary>(Re)starts the delayed write of the whole queue.</summary>
    public void Write()
    {
        StopPendingWrite();
        _pendingWrite = TaskHost.Delay(WriteDelaySeconds, () =>
        {
            _pendingWrite = null;
            Save();
        });
    }

    /// <summary>Writes a waiting change at once; nothing when none waits.</summary>
    public void Flush()
    {
        if (!IsWritePending)
            return;
        StopPendingWrite();
        Save();
    }

    public void SetChapterContext(int episodeNumber, int chapterNumber, Dictionary<string, string>? choiceMetrics)
    {
        _episodeNumber = episodeNumber;
        _chapterNumber = chapterNumber;
        _choiceMetrics = choiceMetrics;
    }

    /// <summary>
    /// Queues a metric of the current chapter; its values are joined with ";". A single choice value
    /// is replaced by its name in the chapter's choice metrics.
    /// </summary>
    public void TrackMetric(string? key, params string?[]? values)
    {
        values ??= [];
        if (_choiceMetrics is not null && key == "choice" && values.Length == 1 && values[0] is { } choice
            && _choiceMetrics.TryGetValue(choice, out var named))
        {
            values = [named];
        }
        Add(new Data.MetricsAnalyticsData
        {
            episode_id = _episodeNumber,
            chapter_id = _chapterNumber,
            key = key,
            value = string.Join(";", values),
        });
    }

    /// <summary>Queues how many assets the current chapter downloaded and in how many milliseconds.</summary>
    public void TrackAssetDownload(int assetCount, int milliseconds) =>
        Add(new Data.AssetDownloadAnalyticsData
        {
            episode_id = _episodeNumber,
            chapter_id = _chapterNumber,
            asset_num = assetCount,
            ms = milliseconds,
        });

    public void TrackReview(int star) => Add(new Data.ReviewAnalyticsData { star = star });

    // Hooks the application calls at its milestones; nothing is recorded for them.
    public void OnLoginDone()
    {
    }

    public void OnChapterDone()
    {
    }

    public void OnEpisodeDone()
    {
    }

    public void OnEarlyChapter(int chapter)
    {
    }

    private void StopPendingWrite()
    {
        if (_pendingWrite is not null)
            TaskHost.Stop(_pendingWrite);
        _pendingWrite = null;
    }

    private List<Data.AnalyticsData> ReadQueue()
    {
        var bytes = UserdataFiles.Read(_store, FileName);
        if (bytes is null || bytes.Length == 0)
            return [];
        if (bytes.Length > MaxFileSize)
        {
            Log.Warning($"{FileName}: {bytes.Length} bytes is larger than {MaxFileSize}; the queue starts empty");
            return [];
        }
        List<Data.AnalyticsData?>? list;
        string? problem = null;
        try
        {
            list = BinarySerializer.Deserialize<List<Data.AnalyticsData?>>(bytes, new() { onError = m => problem ??= m });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"{FileName}: {e.Message}; the queue starts empty");
            return [];
        }
        if (list is null)
            return [];
        // keep every record that reads back; one damaged entry must not cost the others
        var queue = list.OfType<Data.AnalyticsData>().Where(r => !string.IsNullOrEmpty(r.id)).ToList();
        if (queue.Count != list.Count)
            Log.Warning($"{FileName}: {list.Count - queue.Count} unreadable records dropped{(problem is null ? "" : " (" + problem + ")")}");
        return queue;
    }

    private void Save()
    {
        var bytes = UserdataFiles.Serialize(_queue);
        // a file over the read limit would be thrown away whole at the next start: give up the oldest records instead
        int dropped = 0;
        while (bytes is not null && bytes.Length > MaxFileSize && _queue.Count > 0)
        {
            int n = Math.Max(1, _queue.Count / 10);
            _queue.RemoveRange(0, n);
            dropped += n;
            bytes = UserdataFiles.Serialize(_queue);
        }
        if (dropped > 0)
            Log.Warning($"{FileName}: the queue outgrew {MaxFileSize} bytes; {dropped} oldest records dropped");
        if (bytes is null || !UserdataFiles.Save(_store, FileName, bytes))
            Log.Error($"{FileName}: the analytics queue could not be written");
    }
}
