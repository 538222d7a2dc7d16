/*
 * Walks the chunks of an AIFF or AIFC stream until it reaches the sound data, then hands back a
 * reader placed on the samples. The COMM chunk supplies channels, rate, frame count and encoding,
 * so it has to come before SSND; other chunks are skipped. The stream must report its position and
 * length, and the returned reader goes on using it.
 */
namespace Quillon.Platform.Audio;

/// <summary>Reads the IFF AIFF and AIFC headers: uncompressed big- or little-endian integers and float.</summary>
internal static class AiffParser
{
    private const int MaxChannels = 32;

    public static PcmSampleReader Open(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        ChunkReader.ReadExactly(s, head, "AIFF header");
        var form = ChunkReader.Tag(head[8..]);
        if (ChunkReader.Tag(head) != "FORM" || (form != "AIFF" && form != "AIFC"))
            throw new InvalidDataException("not an AIFF file");
        int channels = 0, rate = 0;
        long frames = 0;
        PcmEncoding? encoding = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> comm = stackalloc byte[22];
        while (true)
        {
            ChunkReader.ReadExactly(s, chunk, "AIFF chunk");
            var id = ChunkReader.Tag(chunk);
            long size = ChunkReader.U32(chunk[4..], true);
            var start = s.Position;
            if (id == "COMM")
            {
                if (size < 18)
                    throw new InvalidDataException("AIFF COMM chunk is shorter than 18 bytes");
                // The first 18 bytes hold the fixed fields; AIFC adds a four-byte compression tag
                // at 18. Anything beyond 22 bytes is left for the skip below.
                var c = comm[..(int)Math.Min(size, comm.Length)];
                ChunkReader.ReadExactly(s, c, "AIFF COMM chunk");
                channels = ChunkReader.U16(c, true);
                frames = ChunkReader.U32(c[2..], true);
                int bits = ChunkReader.U16(c[6..], true);
                var hz = ChunkReader.Extended80(c[8..]);
                // An unusable rate becomes 0 here so that the check after the encoding switch
                // rejects it, with the raw value in the message.
                rate = double.IsFinite(hz) && hz >= 1 && hz <= int.MaxValue ? (int)Math.Round(hz) : 0;
                var compression = form == "AIFC" && c.Length >= 22 ? ChunkReader.Tag(c[18..]) : "NONE";
                encoding = (compression, bits) switch
                {
                    ("NONE" or "twos", 8) => PcmEncoding.S8,
                    ("NONE" or "twos", 16) => PcmEncoding.S16Be,
                    ("NONE" or "twos", 24) => PcmEncoding.S24Be,
                    ("NONE" or "twos", 32) => PcmEncoding.S32Be,
                    ("sowt", 16) => PcmEncoding.S16Le,
                    ("sowt", 24) => PcmEncoding.S24Le,
                    ("sowt", 32) => PcmEncoding.S32Le,
                    ("fl32" or "FL32", _) => PcmEncoding.F32Be,
                    ("fl64" or "FL64", _) => PcmEncoding.F64Be,
                    _ => throw new InvalidDataException($"unsupported AIFF encoding '{compression}' with {bits} bits"),
                };
                if (channels is < 1 or > MaxChannels || rate < 1)
                    throw new InvalidDataException($"AIFF COMM chunk: {channels} channels at {hz} Hz");
            }
            else if (id == "SSND")
            {
                if (encoding is null)
                    throw new InvalidDataException("AIFF SSND chunk comes before its COMM chunk");
                Span<byte> ssnd = stackalloc byte[8];
                ChunkReader.ReadExactly(s, ssnd, "AIFF SSND chunk");
                // The first four bytes of this header are an offset, counted from the header's
                // end, to the first sample.
                var dataStart = s.Position + ChunkReader.U32(ssnd, true);
                if (dataStart > s.Length)
                    throw new InvalidDataException("AIFF SSND chunk: its sound starts past the end of the file");
                var block = PcmSampleReader.BytesPerSample(encoding.Value) * channels;
                // A chunk size running past the end of the file is cut to what is there. With
                // 16-bit stereo a block is 4 bytes, so 4000 available bytes give 1000 frames even
                // if COMM declares 1200.
                var available = Math.Max(0, Math.Min(s.Length, start + size) - dataStart);
                return new PcmSampleReader(s, dataStart, Math.Min(frames, available / block), channels, rate, encoding.Value);
            }
            ChunkReader.Skip(s, start, size, "AIFF file");
        }
    }
}
