/*
 * Starts the built player as a child process with no display in its environment, waits for it to
 * render its frames, and then inspects what it left in the data folder.
 */
using System.Diagnostics;

namespace Quillon.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public async Task HeadlessRunOfSixtyFramesExitsCleanlyWithoutADisplayAndLogsTheStartUp()
    {
        var dir = Directory.CreateTempSubdirectory("quillon-test-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillon.dll"));
            foreach (var a in new[] { "--headless", "--frames", "60", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            // The child gets its own copy of the environment, so the test process keeps its
            // display variables.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, because a child that fills the error pipe would
            // otherwise block and never exit.
            var stderr = p.StandardError.ReadToEndAsync();
            // a bound for a stuck player only: on a loaded machine a start alone can take over a minute
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            await p.WaitForExitAsync(cts.Token);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {await stderr}");
            // The log is read only after the child has exited.
            var log = File.ReadAllText(Path.Combine(dir, "state", "quillon.log"));
            Assert.Contains("BuildInfo: ", log);
            Assert.True(Directory.Exists(Path.Combine(dir, "data", "usrdata")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
