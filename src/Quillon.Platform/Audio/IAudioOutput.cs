namespace Quillon.Platform.Audio;

/// <summary>Where mixed sound goes: a sound card, or nothing.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Output rate in Hz.</summary>
    int SampleRate { get; }

    /// <summary>True when samples need not be mixed because nobody hears them.</summary>
    bool IsSilent { get; }

    /// <summary>Takes interleaved stereo frames mixed for the time of one frame.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}

/// <summary>No sound card: the audio system keeps time as if it played.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public int SampleRate => 48000;

    public bool IsSilent => true;

    public void Submit(ReadOnlySpan<float> stereo) { }

    public void Dispose() { }
}
