/*
 * Checks that a save survives the sudden death of the process writing it. Each lane has its own
 * folder and repeatedly starts this assembly as a child that saves in a loop, kills it after a
 * short delay, then reads the file back. UserdataCrashChild.Counter rejects partial content and
 * yields the save number, which must not go backwards between kills.
 */
using System.Diagnostics;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources;

public sealed class UserdataCrashTests : IDisposable
{
    private const int Kills = 200;
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Killing_a_saver_at_any_moment_leaves_a_readable_save()
    {
        int lanes = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var results = new int[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            string folder = Path.Combine(_temp.Path, "lane" + lane);
            var store = new UserdataStore(folder);
            var rng = new Random(1000 + lane);
            int last = 0;
            // Lanes share the kills by stride: with 8 lanes, lane 3 takes 3, 11, 19 and so on up
            // to 195, which is 25 kills.
            for (int k = lane; k < Kills; k += lanes)
            {
                RunAndKill(folder, rng.Next(25));
                int now = UserdataCrashChild.Counter(store.Read(UserdataCrashChild.FileName));
                // At least 1, because the child reports ready only after its first successful
                // save.
                Assert.True(now >= Math.Max(last, 1), $"lane {lane}, kill {k}: read save {now} after save {last}");
                last = now;
                results[lane]++;
            }
        });
        Assert.Equal(Kills, results.Sum());
    }

    private static void RunAndKill(string folder, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(UserdataCrashChild).Assembly.Location);
        start.ArgumentList.Add(UserdataCrashChild.Verb);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        try
        {
            // Gives null if the child exits without a word, so the assertion fails instead of
            // hanging.
            string? line = child.StandardOutput.ReadLine();
            Assert.Equal("ready", line);
            // the moment of the kill is what varies; nothing checked depends on it
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!child.HasExited)
                child.Kill(); // SIGKILL on Linux
            child.WaitForExit();
        }
    }
}
