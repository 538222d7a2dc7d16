/*
 * Checks that generated analytics ids keep their shape without repeating, and that
 * BinarySerializer gives back the records it was given. Each test builds its own records, so none
 * depends on another. Where a record is read through its base class, the concrete class has to
 * come back as well.
 */
using Quillon.Player.Resources;
using static Quillon.Player.Resources.BinarySerializer;

namespace Quillon.Player.Tests.Resources;

public class DataRecordTests
{
    [Fact]
    public void Analytics_ids_are_8_characters_and_do_not_repeat()
    {
        var ids = Enumerable.Range(0, 2000).Select(_ => new Data.ReviewAnalyticsData().id).ToList();
        Assert.All(ids, id => Assert.Matches("^[a-z0-9]{8}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void A_metric_reads_back_with_its_stored_id_and_sorted_members()
    {
        var m = new Data.MetricsAnalyticsData { episode_id = 3, chapter_id = 7, key = "choice", value = "b" };
        var file = Serialize(m, new SerializationOptions { compression = Compression.None })!;
        var payload = Bin.Payload(file);
        // Cutting off the last 32 bytes leaves the leading table, so this pins the class name and
        // the sorted member names. The type member is not among them, yet it must still read
        // "metrics" afterwards.
        Assert.Equal(Bin.Tables([("Data.MetricsAnalyticsData", ["chapter_id", "episode_id", "id", "key", "value"])]), payload[..(payload.Length - 32)]);

        var back = Assert.IsType<Data.MetricsAnalyticsData>(Deserialize<Data.AnalyticsData>(file));
        Assert.Equal((m.id, 3, 7, "choice", "b", "metrics"), (back.id, back.episode_id, back.chapter_id, back.key, back.value, back.type));
    }

    [Fact]
    public void Drama_cache_round_trips_nested_dictionaries()
    {
        var d = new Data.DramaData
        {
            hash = "h",
            assets = new() { ["bg.png"] = "abc" },
            choiceMetrics = new() { ["12"] = new() { ["a"] = "x", ["b"] = "y" }, ["13"] = new() },
        };
        var back = Deserialize<Data.DramaData>(Serialize(d))!;
        Assert.Equal("abc", back.assets!["bg.png"]);
        Assert.Equal(d.choiceMetrics, back.choiceMetrics);

        // Two different subclasses share one list, so each element needs its own class recorded.
        var queue = new List<Data.AnalyticsData> { new Data.AssetDownloadAnalyticsData { asset_num = 4, ms = 900 }, new Data.ReviewAnalyticsData { star = 5 } };
        var q = Deserialize<List<Data.AnalyticsData>>(Serialize(queue))!;
        Assert.Equal(["asset_download", "review"], q.Select(a => a.type));
        Assert.Equal(queue.Select(a => a.id), q.Select(a => a.id));
    }
}
