using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Writes the settings back a short while after the last change, so that a slider dragged across its
/// range writes the file once. Runs on the frame clock.
/// </summary>
public sealed class SettingsWriter
{
    /// <summary>How long after the last change the file is written.</summary>
    public const double DelaySeconds = 1;

    private TaskHandle? _pending;
    private LocalUserSettings? _settings;

    /// <summary>True while a write waits.</summary>
    public bool IsPending => _pending is { IsRunning: true };

    /// <summary>Replaces any waiting write by one that writes these settings <see cref="DelaySeconds"/> from now.</summary>
    public void Schedule(LocalUserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Cancel();
        _settings = settings;
        _pending = TaskHost.Delay(DelaySeconds, () =>
        {
            _pending = null;
            _settings = null;
            settings.Write();
        });
    }

    /// <summary>Drops the waiting write, writes these settings at once and tells whether they were stored.</summary>
    public bool WriteNow(LocalUserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Cancel();
        return settings.Write();
    }

    /// <summary>Writes a waiting change now (before the application quits or is paused); nothing when none waits.</summary>
    public void Flush()
    {
        var settings = IsPending ? _settings : null;
        Cancel();
        settings?.Write();
    }

    /// <summary>Drops the waiting write.</summary>
    public void Cancel()
    {
        if (_pending != null)
            TaskHost.Stop(_pending);
        _pending = null;
        _settings = null;
    }
}
