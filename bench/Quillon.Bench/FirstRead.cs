using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillon.Bench;

/// <summary>
/// One first read timed by the process itself, for bench/first-read, which runs the program compiled ahead of
/// time the way ./play builds the player: <c>first-read ours</c> reads the sample chapter, <c>first-read peer</c>
/// has MessagePack read its graph of the same size; each prints the milliseconds it took and the processor
/// time of the reading thread (on a busy machine the wall clock mostly measures the wait for a processor).
/// </summary>
internal static partial class FirstRead
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    private static double ThreadCpuMs()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return (t.Seconds * 1e3) + (t.Nanoseconds / 1e6);
    }

    public static int Run(string which)
    {
        var bench = new FirstChapterReadBench();
        bench.Setup();
        double cpu = ThreadCpuMs();
        long start = Stopwatch.GetTimestamp();
        object? read = which switch
        {
            "ours" => bench.ReadBinary(),
            "peer" => bench.ReadMessagePack(),
            _ => throw new ArgumentException("first-read takes ours or peer"),
        };
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        cpu = ThreadCpuMs() - cpu;
        if (read == null)
        {
            Console.Error.WriteLine("first-read: nothing was read");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:F2} {cpu:F2}"));
        return 0;
    }
}
