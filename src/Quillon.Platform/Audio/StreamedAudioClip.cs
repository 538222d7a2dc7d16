namespace Quillon.Platform.Audio;

/// <summary>A clip decoded on demand from a stream (a local file while it plays).</summary>
public sealed class StreamedAudioClip : AudioClip
{
    private readonly IAudioSampleReader _reader;
    private long _position;

    public StreamedAudioClip(string name, IAudioSampleReader reader)
        : base(name, reader.Channels, reader.Frequency, reader.FrameCount)
    {
        _reader = reader;
    }

    public override bool IsStreamed => true;

    public override int ReadFrames(long startFrame, Span<float> interleaved)
    {
        ThrowIfDestroyed();
        if (startFrame < 0 || (FrameCount >= 0 && startFrame >= FrameCount))
            return 0;
        if (startFrame != _position)
        {
            _reader.SeekFrame(startFrame);
            _position = startFrame;
        }
        var n = _reader.ReadFrames(interleaved);
        _position += n;
        return n;
    }

    // The stream itself stays open: its owner closes it after destroying the clip.
    protected override void OnDestroy() => _reader.Dispose();
}
