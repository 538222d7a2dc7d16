/*
 * Checks the life of the analytics queue: when it is written to disk, what a later start reads
 * back, and how damaged or oversized files are handled. Creating a second service on the same
 * temporary store plays the part of the next start. Time passes only through host steps, at 30
 * frames per second, so the one-second write delay is 30 steps after the latest record.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;
using Service = Quillon.Player.DramaApp.Analytics;

namespace Quillon.DramaApp.Tests.Analytics;

// Every start writes the push status into the static crash metadata.
[Collection("static app state")]
public sealed class AnalyticsQueueTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    private Service New() => new(_temp.Store, new AnalyticsPlatform { SocialAppId = () => null });

    private bool Written => File.Exists(_temp.FileOf(Service.FileName));

    [Fact]
    public void Records_are_written_a_second_after_the_last_one_and_read_back_at_the_next_start()
    {
        var a = New();
        a.SetChapterContext(2, 5, null);
        a.TrackAssetDownload(12, 3400);
        // Half a second passes before two more records restart the wait. Frame 44 is therefore
        // still too early, and frame 45 writes the file.
        _host.Step(15);
        a.TrackReview(4);
        a.TrackMetric("tap", "x", "y");
        _host.Step(29);
        Assert.False(Written);
        _host.Step(1);
        Assert.True(Written);
        // Writing does not empty the queue; records stay pending until they are removed.
        Assert.True(a.HasPending());

        var b = New();
        Assert.Equal(a.Queue.Select(r => r.id), b.Queue.Select(r => r.id));
        var dl = Assert.IsType<Data.AssetDownloadAnalyticsData>(b.Queue[0]);
        Assert.Equal((2, 5, 12, 3400), (dl.episode_id, dl.chapter_id, dl.asset_num, dl.ms));
        Assert.Equal(4, Assert.IsType<Data.ReviewAnalyticsData>(b.Queue[1]).star);
        var m = Assert.IsType<Data.MetricsAnalyticsData>(b.Queue[2]);
        // Several metric values are stored as one text joined with semicolons.
        Assert.Equal((2, 5, "tap", "x;y"), (m.episode_id, m.chapter_id, m.key, m.value));
    }

    [Fact]
    public void Acknowledged_records_are_dropped_and_a_disabled_queue_takes_nothing_but_keeps_its_file()
    {
        var a = New();
        a.TrackReview(1);
        a.TrackReview(2);
        a.TrackReview(3);
        _host.Step(30);
        // Removes the first and third records; an id that is not in the queue is ignored, and so
        // is a null set below.
        a.Remove(new SortedSet<string>(StringComparer.Ordinal) { a.Queue[0].id, a.Queue[2].id, "unknown1" });
        a.Remove(null);
        Assert.Equal([2], a.Queue.Select(r => ((Data.ReviewAnalyticsData)r).star));
        _host.Step(30);
        Assert.Single(New().Queue);

        a.Disable();
        // Disabling hides the remaining record from HasPending but does not delete it.
        Assert.False(a.HasPending());
        a.TrackReview(5);
        a.Add(null);
        Assert.Single(a.Queue);
        Assert.False(a.IsWritePending);
        // The disabled state is not stored, so a new service finds the record in the file again.
        Assert.True(New().HasPending());
    }

    [Fact]
    public void A_pause_or_a_close_writes_the_waiting_records_at_once()
    {
        var a = New();
        a.TrackReview(5);
        _host.SimulatePause(true);
        _host.Step();
        Assert.True(Written);
        Assert.False(a.IsWritePending);

        a.TrackReview(4);
        // No frame is stepped here, so the write has to happen during the close itself.
        _host.SimulateClose();
        Assert.Equal(2, New().Queue.Count);
    }

    [Fact]
    public void Missing_oversized_or_damaged_files_give_an_empty_queue_that_the_next_write_replaces()
    {
        Assert.Empty(New().Queue);

        // The first file is one byte over the size limit and the second is not in the queue's
        // format.
        foreach (var content in new[] { new byte[Service.MaxFileSize + 1], "not a queue"u8.ToArray() })
        {
            _temp.Store.Save(Service.FileName, content);
            var a = New();
            Assert.Empty(a.Queue);
            a.TrackReview(3);
            _host.Step(30);
            Assert.Single(New().Queue);
        }
    }

    [Fact]
    public void Unreadable_entries_are_dropped_and_the_readable_ones_kept()
    {
        var review = new Data.ReviewAnalyticsData { star = 2 };
        // Null entries play the unreadable ones; the record between them must survive.
        _temp.Store.Save(Service.FileName, BinarySerializer.Serialize(new List<Data.AnalyticsData?> { null, review, null }));
        Assert.Equal([review.id], New().Queue.Select(r => r.id));
    }

    [Fact]
    public void The_queue_never_grows_into_a_file_too_big_to_read_back()
    {
        var a = New();
        // The fixed seed gives the same text on every run.
        var noise = new Random(7);
        for (int i = 0; i < 400; i++)
            a.TrackMetric("k", new string(Enumerable.Range(0, 400).Select(_ => (char)('a' + noise.Next(26))).ToArray()));
        string newest = a.Queue[^1].id;
        _host.Step(30);

        Assert.InRange(_temp.Store.Read(Service.FileName)!.Length, 1, Service.MaxFileSize);
        var back = New();
        // 400 records of 400 letters are too much for the file, so at least one must be missing,
        // but the newest has to be kept.
        Assert.InRange(back.Queue.Count, 1, 399);
        Assert.Equal(newest, back.Queue[^1].id);
    }

    /// <summary>
    /// The name replaces the value only if the key is "choice", there is exactly one value and the
    /// chapter's metrics contain it: c12 becomes brave, while c99 is unknown and stays. Two values
    /// are joined without a lookup.
    /// </summary>
    [Theory]
    [InlineData("choice", new[] { "c12" }, "brave")]
    [InlineData("choice", new[] { "c99" }, "c99")]
    [InlineData("choice", new[] { "c12", "c13" }, "c12;c13")]
    [InlineData("other", new[] { "c12" }, "c12")]
    public void A_single_choice_value_takes_its_name_from_the_chapter_metrics(string key, string[] values, string stored)
    {
        var a = New();
        a.SetChapterContext(1, 3, new() { ["c12"] = "brave" });
        a.TrackMetric(key, values);
        Assert.Equal(stored, ((Data.MetricsAnalyticsData)a.Queue[0]).value);
    }
}
