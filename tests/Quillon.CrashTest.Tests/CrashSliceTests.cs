using Quillon.CrashTest;
using Xunit.Abstractions;

namespace Quillon.CrashTest.Tests;

/// <summary>A fixed slice of crash runs of the real player: killed at random moments, every next start finds its data whole.</summary>
public sealed class CrashSliceTests(ITestOutputHelper output)
{
    [Fact]
    public void Fifty_killed_runs_keep_saves_settings_analytics_and_purchases()
    {
        var text = new StringWriter();
        var summary = CrashCampaign.Run(new CrashSettings { Runs = 50, Seed = 25_000, Parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8), Window = 1.0 }, text);
        output.WriteLine(text.ToString());
        Assert.True(summary.Failures.Count == 0, text.ToString());
        Assert.Equal(50, summary.Results.Count);
    }
}
