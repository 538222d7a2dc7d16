/*
 * Checks the delayed saving of settings: Schedule starts a wait of one second, a further Schedule
 * starts it again, and WriteNow or Flush saves without waiting. The tests let time pass through
 * HeadlessHost.Step, where 30 frames make a second, and look at the file to see whether a write
 * took place.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Settings;

public sealed class SettingsWriterTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();
    private readonly SettingsWriter _writer = new();
    private readonly LocalUserSettings _settings;

    public SettingsWriterTests() => _settings = LocalUserSettings.Read("cfg.dat", _temp.Store);

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Null means no file yet. Without that check Read would return the default volume of 1.0 and
    /// hide that nothing was written.
    /// </summary>
    private float? Stored() =>
        File.Exists(_temp.FileOf("cfg.dat")) ? LocalUserSettings.Read("cfg.dat", _temp.Store).mainVolume : null;

    [Fact]
    public void TwoChangesHalfASecondApartWriteOnceASecondAfterTheSecond()
    {
        _settings.mainVolume = 0.4f;
        _writer.Schedule(_settings);
        _host.Step(15);
        _settings.mainVolume = 0.2f;
        _writer.Schedule(_settings);

        // The second call came at frame 15, so the write is due at frame 45. At frame 44 the first
        // call's own second, up at frame 30, has passed without a write.
        _host.Step(29);
        Assert.Null(Stored());
        Assert.True(_writer.IsPending);
        _host.Step(1);
        Assert.Equal(0.2f, Stored());
        Assert.False(_writer.IsPending);

        // a second write would have moved the first to the backup
        _host.Step(60);
        Assert.False(File.Exists(_temp.FileOf("cfg.dat.backup")));
    }

    [Fact]
    public void AWriteAtOnceOrAFlushReplacesThePendingOne()
    {
        _settings.mainVolume = 0.4f;
        _writer.Schedule(_settings);
        _settings.language = "English";
        // WriteNow saves the whole object, so the volume still waiting goes to disk along with the
        // language.
        Assert.True(_writer.WriteNow(_settings));
        Assert.False(_writer.IsPending);
        Assert.Equal(0.4f, Stored());

        _settings.mainVolume = 0.7f;
        _writer.Schedule(_settings);
        _writer.Flush();
        Assert.Equal(0.7f, Stored());
        _host.Step(60);
        _writer.Flush(); // nothing pending: nothing written
        Assert.Equal(0.7f, Stored());
    }
}
