using System.Runtime.InteropServices;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Without a graphics card the GL library draws on the processor with a thread a core. A frame of this window
/// needs a few of them; more cost more in waking and handing over than they save. The user's own choice
/// (LP_NUM_THREADS) stands. Only the software rasteriser reads the variable.
/// </summary>
internal static partial class SoftwareRasterThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const int Threads = 4;

    /// <summary>Before the window (and with it the GL library) opens.</summary>
    public static void Limit()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) || !OperatingSystem.IsLinux())
            return;
        // the library reads the process's own environment, which the runtime's copy does not change
        try
        {
            SetEnv(Variable, Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
