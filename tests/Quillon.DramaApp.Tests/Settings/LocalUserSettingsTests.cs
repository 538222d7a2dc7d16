/*
 * Checks that user settings survive a trip through the file store, and what a caller gets when the
 * file is absent, unreadable or impossible to write. The tests get an object from
 * LocalUserSettings.Read, change its fields, call Write and then Read again, so that the values
 * compared come from disk and not from the object in hand. xUnit builds a new instance for each
 * test, which gives every test its own TempFolder.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;

namespace Quillon.DramaApp.Tests.Settings;

public sealed class LocalUserSettingsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AFirstStartGivesTheDefaults()
    {
        var s = LocalUserSettings.Read("cfg.dat", _temp.Store);
        Assert.Equal((1.0f, 0.9f, 0.5f, true, null, 0, false),
            (s.mainVolume, s.textBackgroundAlpha, s.autoModeSpeed, s.textAnimation, s.language, s.lastAskedForReviewTime, s.userReviewedAsPerfect));
        Assert.Equal("cfg.dat", s.SourceFile);
        // Reading must not create the file.
        Assert.False(File.Exists(_temp.FileOf("cfg.dat")));

        // the language the start sequence chooses is written back at once
        s.language = "English";
        Assert.True(s.Write());
        Assert.Equal("English", LocalUserSettings.Read("cfg.dat", _temp.Store).language);
    }

    [Fact]
    public void EveryFieldReadsBackUnderItsStoredName()
    {
        var s = LocalUserSettings.Read("cfg.dat", _temp.Store);
        (s.mainVolume, s.textBackgroundAlpha, s.autoModeSpeed, s.textAnimation) = (0.25f, 0.5f, 0.75f, false);
        (s.language, s.lastAskedForReviewTime, s.userReviewedAsPerfect) = ("Русский 日本語", 1_700_000_000, true);
        Assert.True(s.Write());

        var back = LocalUserSettings.Read("cfg.dat", _temp.Store);
        Assert.Equal((0.25f, 0.5f, 0.75f, false, "Русский 日本語", 1_700_000_000, true),
            (back.mainVolume, back.textBackgroundAlpha, back.autoModeSpeed, back.textAnimation, back.language, back.lastAskedForReviewTime, back.userReviewedAsPerfect));

        // Reading the raw dictionary goes past LocalUserSettings, so a renamed type or an added
        // field fails here even when the round trip above still matches.
        var root = (Dictionary<string, object?>)BinarySerializer.Deserialize(BinarySerializer.CreateReadStream(_temp.Store.Read("cfg.dat"))!)!;
        Assert.Equal("Quillon.Player.DramaApp.LocalUserSettings", root["$type"]);
        Assert.Equal(8, root.Count); // seven fields and the type
    }

    [Fact]
    public void UnreadableContentGivesTheBackupElseTheDefaultsWithAWarningNamingTheFile()
    {
        var s = LocalUserSettings.Read("cfg.dat", _temp.Store);
        s.language = "English";
        s.Write();
        // Save moves the previous content to the backup, so the good settings are still there when
        // three stray bytes replace them. The second Save pushes those bytes into the backup in
        // turn, and with both copies unreadable the defaults remain.
        _temp.Store.Save("cfg.dat", [1, 2, 3]);
        Assert.Equal("English", LocalUserSettings.Read("cfg.dat", _temp.Store).language);

        _temp.Store.Save("cfg.dat", [4, 5, 6]);
        using var log = Log.Capture();
        var fallback = LocalUserSettings.Read("cfg.dat", _temp.Store);
        Assert.Null(fallback.language);
        Assert.Equal(1.0f, fallback.mainVolume);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("cfg.dat", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedWriteReturnsFalseAndKeepsTheValues()
    {
        // a folder where the file should be makes the write fail
        Directory.CreateDirectory(_temp.FileOf("cfg.dat"));
        var s = LocalUserSettings.Read("cfg.dat", _temp.Store);
        s.mainVolume = 0.3f;
        Assert.False(s.Write());
        Assert.Equal(0.3f, s.mainVolume);
        // An object that did not come from Read has been given no file or store, so there is
        // nowhere to write.
        Assert.False(new LocalUserSettings().Write());
    }
}
