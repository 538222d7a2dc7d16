using System.Runtime.CompilerServices;

namespace Quillon.Tests.Support;

internal static class ThreadPoolWarmUp
{
    // Tests step hosts synchronously on pool threads while loopback HTTP completes on other pool threads;
    // with the default minimum the pool grows about one thread a second and those completions starve.
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var worker, out var io);
        ThreadPool.SetMinThreads(Math.Max(worker, 64), Math.Max(io, 64));
    }
}
