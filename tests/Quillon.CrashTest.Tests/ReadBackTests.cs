/*
 * Tests CrashRun.ReadBack without killing a process. Each case writes the settings file one or
 * more times through a UserdataStore, collects the tag of each write from the log, then damages
 * the main file, its backup or both by hand. ReadBack gets the tags in write order and must either
 * name the state it found or report one problem.
 */
using Quillon.CrashTest;
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;

namespace Quillon.CrashTest.Tests;

/// <summary>The crash tool's judgement of what a killed write left: it must let the sound outcomes pass and catch the rest.</summary>
public sealed class ReadBackTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillon-readback-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// What is done to the main file and its .backup copy after the last write.
    /// </summary>
    public enum Damage
    {
        None,
        MainCut,
        MainGone,
        BothGone,
        /// <summary>
        /// The main file is unreadable and the backup is older than the last write but one.
        /// </summary>
        OlderBackup,
    }

    [Theory]
    [InlineData(3, Damage.None, "last")]
    [InlineData(3, Damage.MainCut, "previous")]
    [InlineData(3, Damage.MainGone, "previous")]
    [InlineData(1, Damage.MainCut, "none")]
    [InlineData(3, Damage.BothGone, "nothing reads back after 3 writes")]
    [InlineData(3, Damage.OlderBackup, "which is neither of the last two writes")]
    public void Only_the_last_write_or_the_one_before_passes(int writes, Damage damage, string expected)
    {
        var store = new UserdataStore(_folder);
        var tags = new List<string>();
        var level = Log.MinimumLevel;
        // The tags are read from log lines, so the level is lowered to Debug while writing. It is
        // static and shared with other tests, so the finally block puts it back.
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            using var log = Log.Capture();
            for (var i = 0; i < writes; i++)
            {
                var settings = LocalUserSettings.Read(LocalUserSettings.FileName, store);
                settings.language = "English";
                // A new value each time makes the contents of the writes differ.
                settings.lastAskedForReviewTime = i + 1;
                Assert.True(settings.Write());
            }
            // the tags as the player's log names them
            tags.AddRange(log.Lines.Select(l => l.Message).Where(m => m.StartsWith("usrdata: writing cfg.dat", StringComparison.Ordinal))
                .Select(m => m[^17..^1]));
            Assert.Equal(writes, tags.Count);
        }
        finally
        {
            Log.MinimumLevel = level;
        }
        var main = Path.Combine(_folder, LocalUserSettings.FileName);
        switch (damage)
        {
            case Damage.MainCut:
                // Ten bytes are no whole file, so the backup must answer. After three writes that
                // is the previous one; after a single write there is none, and "none" is no
                // problem.
                File.WriteAllBytes(main, File.ReadAllBytes(main)[..10]);
                break;
            case Damage.MainGone:
                File.Delete(main);
                break;
            case Damage.BothGone:
                File.Delete(main);
                File.Delete(main + ".backup");
                break;
            case Damage.OlderBackup:
                // what a store that kept the wrong copy would leave: the first write behind a damaged main file
                var first = new UserdataStore(Path.Combine(_folder, "first"));
                // A separate store makes a file with the value of write 1. After three writes only
                // 2 and 3 are acceptable, so this backup must be reported.
                var s = LocalUserSettings.Read(LocalUserSettings.FileName, first);
                s.language = "English";
                s.lastAskedForReviewTime = 1;
                s.Write();
                File.Copy(Path.Combine(first.Folder, LocalUserSettings.FileName), main + ".backup", true);
                File.WriteAllBytes(main, [1, 2, 3]);
                break;
        }

        var problems = new List<string>();
        var state = CrashRun.ReadBack(LocalUserSettings.FileName, tags, store, problems);
        // The expected text is either a state, which must come with no problems, or part of the
        // only problem, which must come with a null state.
        if (expected is "last" or "previous" or "none")
        {
            Assert.Empty(problems);
            Assert.Equal(expected, state);
        }
        else
        {
            Assert.Null(state);
            Assert.Contains(expected, Assert.Single(problems), StringComparison.Ordinal);
        }
    }
}
