namespace Quillon.Platform.Audio;

/// <summary>Decodes interleaved float samples on demand; the stream it reads belongs to the caller.</summary>
public interface IAudioSampleReader : IDisposable
{
    int Channels { get; }

    int Frequency { get; }

    /// <summary>Frames (one sample per channel) in the whole sound; -1 when the container does not say.</summary>
    long FrameCount { get; }

    /// <summary>Fills whole frames into the buffer; returns the frames read, 0 at the end.</summary>
    int ReadFrames(Span<float> interleaved);

    /// <summary>Moves to a frame from the start.</summary>
    void SeekFrame(long frame);
}
