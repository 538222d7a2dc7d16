/*
 * Turns a region of raw PCM bytes into interleaved floats. The constructor places the stream at
 * the first frame; ReadFrames reads forward from there and has Convert decode the bytes, while
 * SeekFrame moves the stream and the frame counter together. Those two must stay in step, so
 * nothing else should move the stream between calls.
 */
using System.Buffers.Binary;

namespace Quillon.Platform.Audio;

/// <summary>Reads uncompressed samples from a region of a seekable stream (the data of a WAV or AIFF file).</summary>
internal sealed class PcmSampleReader : IAudioSampleReader
{
    private readonly Stream _stream;
    private readonly long _dataStart;
    private readonly PcmEncoding _encoding;
    private readonly int _bytesPerSample;
    private readonly int _blockAlign;
    /// <summary>
    /// Grows to the largest read so far and is reused, so repeated reads of one size allocate
    /// nothing.
    /// </summary>
    private byte[] _scratch = Array.Empty<byte>();
    private long _frame;

    public PcmSampleReader(Stream stream, long dataStart, long frameCount, int channels, int frequency, PcmEncoding encoding)
    {
        _stream = stream;
        _dataStart = dataStart;
        _encoding = encoding;
        _bytesPerSample = BytesPerSample(encoding);
        // Bytes in one frame, a sample for every channel: S16Le in stereo gives 2 * 2 = 4.
        _blockAlign = _bytesPerSample * channels;
        Channels = channels;
        Frequency = frequency;
        FrameCount = frameCount;
        _stream.Position = dataStart;
    }

    public int Channels { get; }

    public int Frequency { get; }

    public long FrameCount { get; }

    public static int BytesPerSample(PcmEncoding e) => e switch
    {
        PcmEncoding.U8 or PcmEncoding.S8 => 1,
        PcmEncoding.S16Le or PcmEncoding.S16Be => 2,
        PcmEncoding.S24Le or PcmEncoding.S24Be => 3,
        PcmEncoding.F64Le or PcmEncoding.F64Be => 8,
        _ => 4,
    };

    public int ReadFrames(Span<float> interleaved)
    {
        // Whole frames only, and no more than remain before FrameCount: 1001 floats in stereo ask
        // for 500 frames.
        var frames = (int)Math.Min(interleaved.Length / Channels, FrameCount - _frame);
        if (frames <= 0)
            return 0;
        var bytes = frames * _blockAlign;
        if (_scratch.Length < bytes)
            _scratch = new byte[bytes];
        var got = 0;
        // A stream may return fewer bytes than asked, so reading goes on until the block is full
        // or the data ends.
        while (got < bytes)
        {
            var n = _stream.Read(_scratch, got, bytes - got);
            if (n <= 0)
                break;
            got += n;
        }
        // Data that ends inside a frame loses the partial frame: 10 bytes at 4 per frame give 2.
        frames = got / _blockAlign;
        Convert(_scratch.AsSpan(0, frames * _blockAlign), interleaved[..(frames * Channels)]);
        _frame += frames;
        return frames;
    }

    public void SeekFrame(long frame)
    {
        _frame = Math.Clamp(frame, 0, FrameCount);
        _stream.Position = _dataStart + _frame * _blockAlign;
    }

    private void Convert(ReadOnlySpan<byte> src, Span<float> dst)
    {
        var w = _bytesPerSample;
        for (var i = 0; i < dst.Length; i++)
        {
            var s = src.Slice(i * w, w);
            // The 24-bit cases shift their bytes to the top of an int so that its sign bit is the
            // sample's: S24Le bytes 00 00 80 become int.MinValue, and dividing by 2^31 gives -1.
            // U8 is centred on 128, so 128 is silence. Float samples are not clamped.
            dst[i] = _encoding switch
            {
                PcmEncoding.U8 => (s[0] - 128) / 128f,
                PcmEncoding.S8 => (sbyte)s[0] / 128f,
                PcmEncoding.S16Le => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                PcmEncoding.S16Be => BinaryPrimitives.ReadInt16BigEndian(s) / 32768f,
                PcmEncoding.S24Le => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648f,
                PcmEncoding.S24Be => ((s[0] << 24) | (s[1] << 16) | (s[2] << 8)) / 2147483648f,
                PcmEncoding.S32Le => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                PcmEncoding.S32Be => BinaryPrimitives.ReadInt32BigEndian(s) / 2147483648f,
                PcmEncoding.F32Le => BinaryPrimitives.ReadSingleLittleEndian(s),
                PcmEncoding.F32Be => BinaryPrimitives.ReadSingleBigEndian(s),
                PcmEncoding.F64Le => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleBigEndian(s),
            };
        }
    }

    public void Dispose() { }
}
