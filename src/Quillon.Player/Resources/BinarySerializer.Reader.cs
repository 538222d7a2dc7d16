using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Quillon.Player.Resources;

public static partial class BinarySerializer
{
    /// <summary>
    /// Checks the header and decompresses; gives a reader at the first payload byte, or null after
    /// reporting why to <c>options.onError</c>.
    /// </summary>
    public static BinaryPayloadReader? CreateReadStream(byte[]? bytes, DeserializationOptions? options = null)
    {
        void Report(string message) => options?.onError?.Invoke(message);

        if (bytes == null || bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            Report("unsupported format");
            return null;
        }
        byte version = bytes[4];
        if (version == 0 || version > 2)
        {
            Report(string.Format(CultureInfo.InvariantCulture, "unsupported version {0}", version));
            return null;
        }
        if (version == 1)
            return new BinaryPayloadReader(bytes, 5, bytes.Length);

        byte compression = bytes[5];
        if (compression > 2)
        {
            Report(string.Format(CultureInfo.InvariantCulture, "unsupported compression {0}", compression));
            return null;
        }
        // length and checksum are not compared with the data; a header cut inside them leaves an empty payload
        int start = Math.Min(HeaderSize, bytes.Length);
        if (compression == 0)
            return new BinaryPayloadReader(bytes, start, bytes.Length);

        // The stored length sizes the output once instead of growing it by doubling; it is a hint only, and
        // bounded by what the packed bytes can plausibly hold, so a damaged header cannot make a small file
        // allocate much.
        long expected = bytes.Length >= HeaderSize ? BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(6)) : 0;
        if (expected <= 0 || expected > Math.Min(MaxPayloadSize, (long)(bytes.Length - start) * ExpectedInflationBound))
            expected = 0;
        byte[]? plain = Inflate(bytes.AsSpan(start), zlib: compression == 1, (int)expected, out string? problem);
        if (plain == null)
        {
            Report(problem!);
            return null;
        }
        return new BinaryPayloadReader(plain, 0, plain.Length);
    }

    /// <summary>
    /// The value tree of a file as records of the registered types, rooted in a T; null (after the
    /// messages) when the file cannot be read. A payload that ends early or is malformed throws a
    /// <see cref="BinaryFormatException"/>.
    /// </summary>
    public static T? Deserialize<T>(byte[]? bytes, DeserializationOptions? options = null)
    {
        if (bytes == null)
            return default;
        var reader = CreateReadStream(bytes, options);
        if (reader == null)
            return default;
        var ctx = new ReadContext(reader, options);
        if (!ctx.ReadTables(typed: true))
            return default;
        object? root = ctx.ReadObject(typeof(T));
        if (root == null)
            return default;
        if (root is T t)
            return t;
        ctx.Error("Invalid cast: " + root.GetType().Name + " to " + typeof(T).Name);
        return default;
    }

    /// <summary>
    /// The value tree as generic containers: records become string-keyed maps with a "$type" entry,
    /// lists <c>List&lt;object?&gt;</c>, dictionaries <c>Dictionary&lt;object, object?&gt;</c>.
    /// </summary>
    public static object? Deserialize(BinaryPayloadReader reader, DeserializationOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var ctx = new ReadContext(reader, options);
        ctx.ReadTables(typed: false);
        return ctx.ReadUntyped();
    }

    // Stored texts and records rarely pack smaller than this; a larger stored length is not taken as a size.
    private const int ExpectedInflationBound = 32;

    private static byte[]? Inflate(ReadOnlySpan<byte> packed, bool zlib, int expectedSize, out string? problem)
    {
        problem = "unable to decompress data";
        ReadOnlySpan<byte> body = packed;
        if (zlib)
        {
            // the stream's own checks (header and Adler-32 trailer), which also catch a cut stream
            if (packed.Length < 6 || (packed[0] & 0x0F) != 8 || ((packed[0] << 8) | packed[1]) % 31 != 0 || (packed[1] & 0x20) != 0)
                return null;
            body = packed[2..^4];
        }
        byte[] result;
        if (ZlibInflater.Available)
        {
            // the system zlib also tells a stream cut before its last block from a whole one
            var inflated = ZlibInflater.Inflate(packed, zlib, MaxPayloadSize, out var tooLarge, expectedSize);
            if (tooLarge)
                problem = string.Format(CultureInfo.InvariantCulture, "unable to decompress data: the payload exceeds {0} bytes", MaxPayloadSize);
            return inflated;
        }
        try
        {
            using var input = new MemoryStream(body.ToArray(), writable: false);
            using var inflater = new DeflateStream(input, CompressionMode.Decompress);
            var sink = new MemoryStream();
            var chunk = new byte[65535];
            int n;
            while ((n = inflater.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (sink.Length + n > MaxPayloadSize)
                {
                    problem = string.Format(CultureInfo.InvariantCulture, "unable to decompress data: the payload exceeds {0} bytes", MaxPayloadSize);
                    return null;
                }
                sink.Write(chunk, 0, n);
            }
            result = sink.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
        if (zlib && Adler32(result) != BinaryPrimitives.ReadUInt32BigEndian(packed[^4..]))
            return null;
        return result;
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint Mod = 65521;
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            int take = Math.Min(data.Length, 5552);
            foreach (byte x in data[..take])
            {
                a += x;
                b += a;
            }
            a %= Mod;
            b %= Mod;
            data = data[take..];
        }
        return (b << 16) | a;
    }
}
