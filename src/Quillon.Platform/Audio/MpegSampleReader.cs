/*
 * Adapts NLayer's MPEG decoder to the sample reader interface, converting between its byte-based
 * length and position and the frames callers use.
 */
using NLayer;

namespace Quillon.Platform.Audio;

internal sealed class MpegSampleReader : IAudioSampleReader
{
    private readonly MpegFile _file;

    public MpegSampleReader(Stream s)
    {
        try
        {
            _file = new MpegFile(new NonClosingStream(s));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable MPEG audio stream: {e.Message}", e);
        }
        if (_file.Channels < 1 || _file.SampleRate < 1)
        {
            // A constructor that throws leaves the caller nothing to dispose, so the decoder is
            // released here.
            _file.Dispose();
            throw new InvalidDataException("no MPEG audio frame found");
        }
    }

    public int Channels => _file.Channels;

    public int Frequency => _file.SampleRate;

    // The decoder counts its length in bytes of float samples.
    public long FrameCount => _file.Length >= 0 ? _file.Length / (sizeof(float) * Channels) : -1;

    public int ReadFrames(Span<float> interleaved)
    {
        // Trimmed to whole frames: 7 floats of stereo ask for 6, which is 3 frames.
        var n = _file.ReadSamples(interleaved[..(interleaved.Length / Channels * Channels)]);
        return n / Channels;
    }

    /// <summary>
    /// Frame 100 of a stereo sound is byte 800.
    /// </summary>
    public void SeekFrame(long frame) => _file.Position = Math.Max(0, frame) * sizeof(float) * Channels;

    public void Dispose() => _file.Dispose();
}
