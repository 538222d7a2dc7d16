/*
 * Expresses a benchmark's mean time as a share of one frame at 30 frames a second. A benchmark
 * class adds the column through its ManualConfig, and BenchmarkDotNet then asks for one cell per
 * benchmark case; the shorter GetValue passes on to the one that does the work.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quillon.Bench;

/// <summary>The mean time of one operation as a share of a 30 fps frame (33.3 ms).</summary>
public sealed class AnimatorFrameBudgetColumn : IColumn
{
    private const double FrameNanoseconds = 1e9 / 30.0;

    public string Id => nameof(AnimatorFrameBudgetColumn);
    public string ColumnName => "Of 33.3 ms frame";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Mean time per operation as a percentage of the 33.3 ms frame budget";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        BenchmarkReport? report = summary[benchmarkCase];
        // A case without a report or without statistics has no mean, so its cell shows a dash.
        if (report?.ResultStatistics == null)
        {
            return "-";
        }
        // Both values are in nanoseconds: a mean of 1,000,000 ns over 33,333,333 ns gives "3.0000
        // %".
        double share = report.ResultStatistics.Mean / FrameNanoseconds * 100.0;
        return share.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
