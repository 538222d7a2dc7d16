/*
 * Runs the bench/startup-probe shell script through bash with one set of options per case and
 * checks its exit code and usage text. The script is found by searching upwards from the test's
 * output folder.
 */
using System.Diagnostics;

namespace Quillon.Desktop.Tests;

/// <summary>The start-up probe script refuses bad options before it builds or starts anything.</summary>
public class StartupProbeScriptTests
{
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--runs", "0")]
    [InlineData(2, "--runs")]
    [InlineData(2, "--player", "no-equals-sign")]
    [InlineData(2, "--bogus")]
    public async Task OptionsAreCheckedFirst(int code, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Script());
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the script runs, so neither can fill up and block it.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Cancellation makes this wait throw, so a script still running after 20 seconds fails the
        // test.
        await p.WaitForExitAsync(cts.Token);
        Assert.Equal(code, p.ExitCode);
        // Usage goes to standard output when asked for, and to standard error when an option is
        // refused.
        Assert.Contains("bench/startup-probe [--runs N]", code == 0 ? await output : await errors, StringComparison.Ordinal);
    }

    private static string Script()
    {
        // Parent is null at the file system root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "bench", "startup-probe");
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException("bench/startup-probe is not above " + AppContext.BaseDirectory);
    }
}
