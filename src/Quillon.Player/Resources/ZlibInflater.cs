using System.Runtime.InteropServices;

namespace Quillon.Player.Resources;

/// <summary>
/// Inflation through the system's zlib, which says whether the stream reached its end: the framework's
/// deflate stream hands out a cut stream's first half as if it were whole.
/// </summary>
internal static unsafe class ZlibInflater
{
    private const int ZOk = 0;
    private const int ZStreamEnd = 1;
    private const int ZNoFlush = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct ZStream
    {
        public byte* NextIn;
        public uint AvailIn;
        public nuint TotalIn;
        public byte* NextOut;
        public uint AvailOut;
        public nuint TotalOut;
        public nint Msg;
        public nint State;
        public nint ZAlloc;
        public nint ZFree;
        public nint Opaque;
        public int DataType;
        public nuint Adler;
        public nuint Reserved;
    }

    private static readonly object s_gate = new();
    private static bool s_bound;
    private static delegate* unmanaged[Cdecl]<ZStream*, int, byte*, int, int> s_init;
    private static delegate* unmanaged[Cdecl]<ZStream*, int, int> s_inflate;
    private static delegate* unmanaged[Cdecl]<ZStream*, int> s_end;

    /// <summary>Whether the system library could be bound; without it callers fall back to the framework.</summary>
    public static bool Available
    {
        get
        {
            lock (s_gate)
            {
                if (!s_bound)
                    Bind();
                return s_init != null;
            }
        }
    }

    private static void Bind()
    {
        s_bound = true;
        foreach (var name in new[] { "libz.so.1", "z", "libz.so" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(ZlibInflater).Assembly, null, out var handle))
                continue;
            if (NativeLibrary.TryGetExport(handle, "inflateInit2_", out var init)
                && NativeLibrary.TryGetExport(handle, "inflate", out var inflate)
                && NativeLibrary.TryGetExport(handle, "inflateEnd", out var end))
            {
                s_inflate = (delegate* unmanaged[Cdecl]<ZStream*, int, int>)inflate;
                s_end = (delegate* unmanaged[Cdecl]<ZStream*, int>)end;
                s_init = (delegate* unmanaged[Cdecl]<ZStream*, int, byte*, int, int>)init;
                return;
            }
        }
    }

    /// <summary>
    /// Inflates a whole stream (raw deflate, or zlib with its header and checksum); null when it is
    /// corrupt, ends before its last block, or would grow past <paramref name="maxSize"/> (then
    /// <paramref name="tooLarge"/> is set). The expected size (the file header's, 0 for none) sizes
    /// the output once; it is only a hint, a stream of another size still inflates whole.
    /// </summary>
    public static byte[]? Inflate(ReadOnlySpan<byte> packed, bool zlib, int maxSize, out bool tooLarge, int expectedSize = 0)
    {
        tooLarge = false;
        if (!Available)
            throw new InvalidOperationException("the system zlib is not available; check Available first");
        var zs = default(ZStream);
        var version = "1.2.11\0"u8;
        int rc;
        fixed (byte* v = version)
            rc = s_init(&zs, zlib ? 15 : -15, v, sizeof(ZStream));
        if (rc != ZOk)
            return null;
        try
        {
            var output = new byte[expectedSize > 0 ? Math.Min(expectedSize, maxSize) : Math.Clamp(packed.Length * 4, 256, maxSize)];
            var written = 0;
            fixed (byte* input = packed)
            {
                zs.NextIn = input;
                zs.AvailIn = (uint)packed.Length;
                while (true)
                {
                    if (written == output.Length)
                    {
                        // full: the stream may end right here, at the size it was sized for
                        byte extra;
                        zs.NextOut = &extra;
                        zs.AvailOut = 1;
                        rc = s_inflate(&zs, ZNoFlush);
                        var got = zs.AvailOut == 0;
                        if (rc == ZStreamEnd && !got)
                            return output;
                        if (output.Length >= maxSize)
                        {
                            // one more byte would be past the cap
                            tooLarge = true;
                            return null;
                        }
                        if (rc != ZOk && rc != ZStreamEnd)
                            return null;
                        Array.Resize(ref output, (int)Math.Min((long)output.Length * 2, maxSize));
                        if (got)
                            output[written++] = extra;
                        if (rc == ZStreamEnd)
                            return output[..written];
                        if (!got && zs.AvailIn == 0)
                            return null;
                        continue;
                    }
                    fixed (byte* o = output)
                    {
                        zs.NextOut = o + written;
                        zs.AvailOut = (uint)(output.Length - written);
                        rc = s_inflate(&zs, ZNoFlush);
                        written = output.Length - (int)zs.AvailOut;
                    }
                    if (rc == ZStreamEnd)
                        return written == output.Length ? output : output[..written];
                    // out of input before the last block, or damaged data
                    if (rc != ZOk || (zs.AvailIn == 0 && zs.AvailOut != 0))
                        return null;
                }
            }
        }
        finally
        {
            s_end(&zs);
        }
    }
}
