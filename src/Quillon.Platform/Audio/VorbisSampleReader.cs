/*
 * Adapts the NVorbis decoder to IAudioSampleReader, refusing streams without channels or a sample
 * rate. Disposing it leaves the caller's stream open.
 */
using NVorbis;

namespace Quillon.Platform.Audio;

internal sealed class VorbisSampleReader : IAudioSampleReader
{
    private readonly VorbisReader _reader;

    public VorbisSampleReader(Stream s)
    {
        try
        {
            _reader = new VorbisReader(s, closeOnDispose: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Callers see one exception type for a bad stream, whatever the decoder threw.
            throw new InvalidDataException($"not a readable Ogg Vorbis stream: {e.Message}", e);
        }
        if (_reader.Channels < 1 || _reader.SampleRate < 1)
        {
            _reader.Dispose();
            throw new InvalidDataException("Ogg Vorbis stream without channels or sample rate");
        }
    }

    public int Channels => _reader.Channels;

    public int Frequency => _reader.SampleRate;

    public long FrameCount => _reader.TotalSamples;

    public int ReadFrames(Span<float> interleaved)
    {
        // Cuts the span to whole frames, so 7 floats in stereo become 6; the result is taken as a
        // count of floats and divided back into frames.
        var n = _reader.ReadSamples(interleaved[..(interleaved.Length / Channels * Channels)]);
        return n / Channels;
    }

    public void SeekFrame(long frame) => _reader.SeekTo(Math.Max(0, frame));

    public void Dispose() => _reader.Dispose();
}
