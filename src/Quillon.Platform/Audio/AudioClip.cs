namespace Quillon.Platform.Audio;

/// <summary>A decoded sound held in memory: interleaved float samples in -1..1.</summary>
public class AudioClip
{
    private float[]? _samples;

    public AudioClip(string name, int channels, int frequency, float[] samples)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has at least one channel");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip's frequency is positive");
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        _samples = samples;
        FrameCount = samples.Length / channels;
    }

    protected AudioClip(string name, int channels, int frequency, long frameCount)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        FrameCount = frameCount;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Frames in the clip; a streamed clip whose container gives no length reports -1.</summary>
    public long FrameCount { get; }

    /// <summary>Duration in seconds; 0 when unknown.</summary>
    public double Length => FrameCount > 0 ? FrameCount / (double)Frequency : 0;

    /// <summary>True when samples are decoded while playing rather than held in memory.</summary>
    public virtual bool IsStreamed => false;

    /// <summary>The interleaved samples of an in-memory clip; none for a streamed or destroyed one.</summary>
    public float[]? Samples => _samples;

    public bool IsDestroyed { get; private set; }

    /// <summary>Copies whole frames starting at a frame into the buffer; returns the frames copied.</summary>
    public virtual int ReadFrames(long startFrame, Span<float> interleaved)
    {
        ThrowIfDestroyed();
        var samples = _samples!;
        if (startFrame < 0 || startFrame >= FrameCount)
            return 0;
        var frames = (int)Math.Min(interleaved.Length / Channels, FrameCount - startFrame);
        samples.AsSpan((int)(startFrame * Channels), frames * Channels).CopyTo(interleaved);
        return frames;
    }

    /// <summary>Releases the samples (and a streamed clip's decoder); further reads throw.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        _samples = null;
        OnDestroy();
    }

    protected virtual void OnDestroy() { }

    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"audio clip '{Name}' was destroyed: load it again before playing it");
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} ({Channels} ch, {Frequency} Hz, {FrameCount} frames{(IsStreamed ? ", streamed" : "")})");
}
