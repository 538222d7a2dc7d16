using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Waits for the next frame's start. The runtime's sleep counts whole milliseconds, so a wait to the exact
/// moment used to end in a spin of a millisecond or two every frame; the system's own sleep takes nanoseconds
/// and wakes within a few tens of microseconds.
/// </summary>
internal static partial class FrameWait
{
    private static bool s_native = OperatingSystem.IsLinux();

    /// <summary>Returns once the clock reads at least until (seconds).</summary>
    public static void Until(Stopwatch clock, double until)
    {
        for (var left = until - clock.Elapsed.TotalSeconds; left > 0; left = until - clock.Elapsed.TotalSeconds)
        {
            if (s_native && Sleep(left))
                continue;
            if (left > 0.002)
                Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
            else
                Thread.SpinWait(50);
        }
    }

    private static bool Sleep(double seconds)
    {
        try
        {
            var whole = Math.Floor(seconds);
            var request = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
            // an interruption just wakes early; the caller's loop sleeps the rest
            NanoSleep(request, out _);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_native = false;
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);
}
