using Quillon.Player.Resources;

namespace Data;

/// <summary>An asset download of a chapter: how many assets and how long it took, in milliseconds.</summary>
[BinaryRecord]
public sealed class AssetDownloadAnalyticsData : AnalyticsData
{
    public int episode_id;
    public int chapter_id;
    public int asset_num;
    public int ms;

    public override string type => "asset_download";
}
