namespace Quillon.Platform.Audio;

/// <summary>
/// Builds clips from audio bytes: WAV and AIFF by our own readers, Ogg Vorbis and MPEG through the system's
/// reference libraries. Every clip has its channels in WAV order.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longest sound decoded into memory; longer ones should be streamed.</summary>
    public const long MaxMemoryFrames = 48000L * 60 * 30;

    /// <summary>
    /// Decodes a seekable stream. In memory: the whole sound is read and the stream is no longer needed.
    /// Streamed: the clip reads the stream while it plays; the caller closes the stream after destroying the clip.
    /// Throws <see cref="InvalidDataException"/> for data that is not a sound of that format.
    /// </summary>
    public static AudioClip Decode(Stream stream, AudioFormat format, string name, bool streaming)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek)
            throw new ArgumentException("audio decoding needs a seekable stream", nameof(stream));
        var reader = OpenReader(stream, format);
        if (streaming)
        {
            if (reader.FrameCount == 0)
            {
                reader.Dispose();
                throw new InvalidDataException($"{format} data holds no audio frames");
            }
            return new StreamedAudioClip(name, reader);
        }
        using (reader)
            return new AudioClip(name, reader.Channels, reader.Frequency, ReadAll(reader, format));
    }

    public static IAudioSampleReader OpenReader(Stream stream, AudioFormat format) => format switch
    {
        AudioFormat.Wav => WavParser.Open(stream),
        AudioFormat.Aiff => AiffParser.Open(stream),
        AudioFormat.OggVorbis => new VorbisFileReader(stream),
        AudioFormat.Mpeg => new Mpg123Reader(stream),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown audio format"),
    };

    private static float[] ReadAll(IAudioSampleReader reader, AudioFormat format)
    {
        var ch = reader.Channels;
        // The container's length is a hint only: the decoder's output decides.
        var hint = reader.FrameCount is > 0 and <= MaxMemoryFrames ? reader.FrameCount : 4096;
        var buffer = new float[hint * ch];
        long frames = 0;
        while (true)
        {
            if (frames * ch == buffer.Length)
            {
                if (frames >= MaxMemoryFrames)
                    throw new InvalidDataException($"{format} sound is longer than {MaxMemoryFrames} frames: stream it");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxMemoryFrames * ch));
            }
            var n = reader.ReadFrames(buffer.AsSpan((int)(frames * ch)));
            if (n <= 0)
                break;
            frames += n;
        }
        if (frames == 0)
            throw new InvalidDataException($"{format} data holds no audio frames");
        if (frames * ch != buffer.Length)
            Array.Resize(ref buffer, (int)(frames * ch));
        return buffer;
    }
}
