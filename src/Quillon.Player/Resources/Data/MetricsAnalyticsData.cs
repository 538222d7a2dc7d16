using Quillon.Player.Resources;

namespace Data;

/// <summary>A named metric of an episode and chapter.</summary>
[BinaryRecord]
public sealed class MetricsAnalyticsData : AnalyticsData
{
    public int episode_id;
    public int chapter_id;
    public string? key;
    public string? value;

    public override string type => "metrics";
}
