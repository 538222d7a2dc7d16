/*
 * Runs FirstRead when the arguments are exactly "first-read" plus one value, and otherwise passes
 * them to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Quillon.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["first-read", var which])
            return FirstRead.Run(which);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
