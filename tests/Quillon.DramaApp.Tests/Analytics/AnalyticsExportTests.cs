/*
 * Checks the JSON batch that the analytics service builds from its queued records, and how the
 * length limit decides which records go into it. Get leaves exported records in the queue, and
 * Remove takes them out once their ids are acknowledged. A record too long for any batch is the
 * exception, as Get itself drops it. The host and temporary store are created anew for each test.
 */
using System.Text.Json;
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Service = Quillon.Player.DramaApp.Analytics;

namespace Quillon.DramaApp.Tests.Analytics;

// Every start writes the push status into the static crash metadata.
[Collection("static app state")]
public sealed class AnalyticsExportTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();
    private readonly Service _a;

    public AnalyticsExportTests() => _a = new(_temp.Store, new AnalyticsPlatform { SocialAppId = () => null });

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    // a metric whose JSON text is exactly this long
    private Data.MetricsAnalyticsData Metric(int jsonLength)
    {
        // The record is measured with an empty value and then padded; each "v" adds exactly one
        // character to the JSON. A length below that of the empty record would make the string
        // constructor throw.
        var m = new Data.MetricsAnalyticsData { key = "k", value = "" };
        m.value = new string('v', jsonLength - Service.ToJson(m).Length);
        _a.Add(m);
        return m;
    }

    [Fact]
    public void The_export_is_a_list_of_the_records_with_their_fields()
    {
        // The empty wrapper {"list":[]} is 11 characters long, so a limit of 10 leaves room for
        // nothing and gives an empty text.
        Assert.Equal("", _a.Get(10));
        Assert.Equal("{\"list\":[]}", _a.Get(11));

        _a.SetChapterContext(3, 7, null);
        _a.TrackAssetDownload(4, 900);
        _a.TrackMetric("choice", "é\"");
        var list = JsonDocument.Parse(_a.Get()).RootElement.GetProperty("list");
        Assert.Equal(2, list.GetArrayLength());
        var dl = list[0];
        // The episode and chapter come from SetChapterContext, not from the tracking call.
        Assert.Equal((_a.Queue[0].id, "asset_download", 3, 7, 4, 900),
            (dl.GetProperty("id").GetString(), dl.GetProperty("type").GetString(), dl.GetProperty("episode_id").GetInt32(),
             dl.GetProperty("chapter_id").GetInt32(), dl.GetProperty("asset_num").GetInt32(), dl.GetProperty("ms").GetInt32()));
        Assert.Equal(("metrics", "choice", "é\""), (list[1].GetProperty("type").GetString(),
            list[1].GetProperty("key").GetString(), list[1].GetProperty("value").GetString()));
    }

    [Fact]
    public void Records_that_do_not_fit_wait_for_a_later_batch()
    {
        var first = Metric(4990);
        var second = Metric(4990);
        var third = Metric(4990);

        string text = _a.Get();
        // 11 for the wrapper, 2 * 4990 for the records and 1 for the comma make 9992. The third
        // record would need another 4991.
        Assert.Equal(9992, text.Length);
        Assert.Contains(first.id, text);
        Assert.Contains(second.id, text);
        Assert.DoesNotContain(third.id, text);

        _a.Remove(new SortedSet<string>(StringComparer.Ordinal) { first.id, second.id });
        Assert.Contains(third.id, _a.Get());
    }

    [Fact]
    public void A_record_too_long_for_any_batch_is_dropped_with_a_warning_and_holds_back_nothing()
    {
        // The record alone is as long as the limit, so with the wrapper it can never fit.
        var huge = Metric(Service.ExportLimit);
        var small = Metric(100);
        // one that fits the default batch but not a small one only waits
        var waiting = Metric(400);
        using var log = Log.Capture();
        // Wrapper and small record take 111 characters; a comma and the 400 of the waiting record
        // would make 512, over the limit of 450.
        string text = _a.Get(450);
        Assert.DoesNotContain(huge.id, text);
        Assert.Contains(small.id, text);
        Assert.DoesNotContain(waiting.id, text);
        // Only the oversized record has left the queue; the exported one stays until it is
        // acknowledged.
        Assert.Equal([small.id, waiting.id], _a.Queue.Select(r => r.id));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(huge.id, StringComparison.Ordinal));
        Assert.True(_a.IsWritePending);
        Assert.Contains(waiting.id, _a.Get());
    }
}
