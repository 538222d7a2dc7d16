/*
 * Walks the chunks of a RIFF WAVE stream and returns a reader over its samples. After the header
 * check, a fmt chunk sets the channels, rate and encoding, unknown chunks are skipped, and the
 * first data chunk ends the loop by handing the stream to a PcmSampleReader. The stream must
 * support Position and Length.
 */
namespace Quillon.Platform.Audio;

/// <summary>Reads the RIFF WAVE header: integer PCM of 8 to 32 bits and 32/64-bit float, plain or extensible.</summary>
internal static class WavParser
{
    private const int MaxChannels = 32;

    public static PcmSampleReader Open(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        ChunkReader.ReadExactly(s, head, "WAV header");
        if (ChunkReader.Tag(head) != "RIFF" || ChunkReader.Tag(head[8..]) != "WAVE")
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0;
        PcmEncoding? encoding = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (true)
        {
            ChunkReader.ReadExactly(s, chunk, "WAV chunk");
            var id = ChunkReader.Tag(chunk);
            long size = ChunkReader.U32(chunk[4..], false);
            var start = s.Position;
            if (id == "fmt ")
            {
                if (size < 16)
                    throw new InvalidDataException("WAV fmt chunk is shorter than 16 bytes");
                // At most 40 bytes are kept, the size of an extensible fmt chunk; a longer one is
                // still passed in full, since the skip below works from start and size.
                var f = fmt[..(int)Math.Min(size, fmt.Length)];
                ChunkReader.ReadExactly(s, f, "WAV fmt chunk");
                int tag = ChunkReader.U16(f, false);
                channels = ChunkReader.U16(f[2..], false);
                rate = (int)Math.Min(ChunkReader.U32(f[4..], false), int.MaxValue);
                int bits = ChunkReader.U16(f[14..], false);
                // 0xFFFE marks the extensible form, whose real format tag is the first two bytes
                // of the sub-format at offset 24, so 26 bytes are needed.
                if (tag == 0xFFFE && f.Length >= 26)
                    tag = ChunkReader.U16(f[24..], false);
                encoding = (tag, bits) switch
                {
                    (1, 8) => PcmEncoding.U8,
                    (1, 16) => PcmEncoding.S16Le,
                    (1, 24) => PcmEncoding.S24Le,
                    (1, 32) => PcmEncoding.S32Le,
                    (3, 32) => PcmEncoding.F32Le,
                    (3, 64) => PcmEncoding.F64Le,
                    _ => throw new InvalidDataException($"unsupported WAV encoding (format tag 0x{tag:x4}, {bits} bits)"),
                };
                // Zero channels would make the block size below 0 and the division by it fail.
                if (channels is < 1 or > MaxChannels || rate < 1)
                    throw new InvalidDataException($"WAV fmt chunk: {channels} channels at {rate} Hz");
            }
            else if (id == "data")
            {
                if (encoding is null)
                    throw new InvalidDataException("WAV data chunk comes before its fmt chunk");
                var block = PcmSampleReader.BytesPerSample(encoding.Value) * channels;
                // A header written before the recording ended may claim more than the file holds.
                var available = Math.Max(0, s.Length - start);
                // The largest size value is taken to mean the rest of the file. Otherwise the
                // smaller figure wins: 1000 bytes claimed with 400 left, in 16-bit stereo, give
                // 400 / 4 = 100 frames.
                var bytes = size == uint.MaxValue ? available : Math.Min(size, available);
                return new PcmSampleReader(s, start, bytes / block, channels, rate, encoding.Value);
            }
            ChunkReader.Skip(s, start, size, "WAV file");
        }
    }
}
