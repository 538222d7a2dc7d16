/*
 * Carries a star rating as an analytics event of kind "review".
 */
using Quillon.Player.Resources;

namespace Data;

/// <summary>A review rating.</summary>
[BinaryRecord]
public sealed class ReviewAnalyticsData : AnalyticsData
{
    public int star;

    public override string type => "review";
}
