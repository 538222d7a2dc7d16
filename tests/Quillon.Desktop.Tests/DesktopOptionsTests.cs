/*
 * Checks how DesktopOptions.Parse turns command-line words into option values, which command lines
 * it refuses, and which exit codes Program.Main returns. The parsing tests touch no files. The
 * last test runs Program.Main inside the test process, with a temporary folder as its data folder.
 */
using Quillon.Desktop;

namespace Quillon.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEverySwitch()
    {
        var o = DesktopOptions.Parse(new[] { "--headless", "--frames", "60", "--data-dir", "/tmp/q" });
        Assert.True(o.Headless);
        Assert.Equal(60, o.Frames);
        Assert.Equal("/tmp/q", o.DataDir);
        // Without --frames, giving --screenshot sets the frame count to 1.
        Assert.Equal(1, DesktopOptions.Parse(new[] { "--screenshot", "a.png" }).Frames);
        var s = DesktopOptions.Parse(new[] { "--input", "in.txt", "--input-timeout", "30", "--dump-ui", "ui.tsv", "--frames", "9", "--until-idle" });
        Assert.Equal(("in.txt", 30, "ui.tsv", true), (s.Input, s.InputTimeout, s.DumpUi, s.UntilIdle));
        // The first command line had no --input-timeout, so 900 is the default.
        Assert.Equal(900, o.InputTimeout);
        Assert.Equal("ja", DesktopOptions.Parse(new[] { "--language", "ja" }).Language);
        Assert.Equal("quillon://referrer?referrer=utm%3Dabc", DesktopOptions.Parse(new[] { "--deeplink", "quillon://referrer?referrer=utm%3Dabc" }).DeepLink);
    }

    /// <summary>
    /// Besides missing, non-positive and unparsable values, two cases concern combinations:
    /// --headless with --screenshot, and --until-idle on its own.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--bogus")]
    [InlineData("--deeplink")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--until-idle")]
    [InlineData("--input-timeout", "0")]
    [InlineData("--language")]
    [InlineData("--language", "../en")]
    public void RefusesBadSwitchesNamingThem(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains("--", e.Message);
    }

    [Fact]
    public void HeadlessRunEndsWithZeroWithoutADisplay()
    {
        var dir = Directory.CreateTempSubdirectory("quillon-desktop-").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir }));
            // A refused command line comes back as exit code 2 instead of an exception, while
            // --help counts as success.
            Assert.Equal(2, Program.Main(new[] { "--frames" }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
