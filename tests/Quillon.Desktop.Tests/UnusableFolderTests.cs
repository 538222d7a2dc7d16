/*
 * Starts the player as a child process with data folders it cannot use, and checks that it ends
 * with code 2 and a short, readable message. Each case supplies a label, the folder and a part of
 * the expected error text. The output is also checked for stack traces and overlong lines.
 */
using System.Diagnostics;

namespace Quillon.Desktop.Tests;

public class UnusableFolderTests
{
    /// <summary>
    /// The "{file}" marker stands for a path not known yet when the rows are built; the test fills
    /// it in for both the folder and the expected text.
    /// </summary>
    public static TheoryData<string, string, string> Folders() => new()
    {
        // a folder that cannot be made even by root stands in for a read-only one
        { "cannot be made", "/proc/quillon-no-such-folder", "/proc/quillon-no-such-folder/data cannot be used: it cannot be created" },
        { "a file", "{file}", "{file} is a file, not a folder" },
        { "empty", "", "--data-dir needs a folder, got an empty text" },
        { "100,000 characters", "/tmp/" + new string('a', 100_000), "cannot be used: the path is too long" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task A_data_folder_that_cannot_be_used_is_named_and_ends_the_run_with_code_2(string what, string folder, string expected)
    {
        // GetTempFileName also creates the file, so the path exists and is not a folder.
        var file = Path.GetTempFileName();
        try
        {
            folder = folder.Replace("{file}", file, StringComparison.Ordinal);
            expected = expected.Replace("{file}", file, StringComparison.Ordinal);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillon.dll"));
            foreach (var a in new[] { "--headless", "--frames", "5", "--data-dir", folder })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            // The output is not needed, but it has to be read so that the child cannot block on a
            // full pipe.
            _ = p.StandardOutput.ReadToEndAsync();
            // a bound for a stuck player only: on a loaded machine a start alone can take over a minute
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            await p.WaitForExitAsync(cts.Token);
            var said = await stderr;
            Assert.True(p.ExitCode == 2, $"{what}: exit code {p.ExitCode}: {said}");
            Assert.Contains(expected, said, StringComparison.Ordinal);
            // .NET stack trace lines begin with this text, so an exception dump on standard error
            // fails the test.
            Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
            // a huge argument is echoed shortened
            Assert.All(said.Split('\n'), line => Assert.True(line.Length < 600, $"{what}: a line of {line.Length} characters"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
