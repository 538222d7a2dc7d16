using System.Buffers.Binary;
using Quillon.Platform.Rendering;
using Quillon.Platform;

namespace Quillon.Player.Resources;

/// <summary>Recognises HEIC images and reads their size; decoding them is not supported.</summary>
public static class HEICLoader
{
    /// <summary>A region of ISO base media boxes inside the file.</summary>
    public sealed class Atom
    {
        public Atom(byte[] data, int offset, int size)
        {
            this.data = data;
            this.offset = offset;
            this.size = size;
        }

        public byte[] data { get; }

        public int offset { get; }

        public int size { get; }

        /// <summary>The content of the first box of the given type directly inside this region, or none.</summary>
        public Atom? Find(string type)
        {
            long end = Math.Min((long)offset + size, data.Length);
            long pos = offset;
            while (pos < end - 8)
            {
                long boxSize = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)pos, 4));
                // a box is at least its own 8-byte header; smaller sizes (including the 64-bit marker 1) end the walk
                if (boxSize < 8 || boxSize > end - pos)
                    return null;
                if (data[pos + 4] == type[0] && data[pos + 5] == type[1] && data[pos + 6] == type[2] && data[pos + 7] == type[3])
                    return new Atom(data, (int)pos + 8, (int)boxSize - 8);
                pos += boxSize;
            }
            return null;
        }
    }

    public static bool IsHeic(byte[]? data)
    {
        if (data is not { Length: >= 12 })
            return false;
        if (data[5] != 't' || data[6] != 'y' || data[7] != 'p')
            return false;
        return Brand(data, "heic") || Brand(data, "mif1");
    }

    public static bool ReadSize(byte[]? data, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (data == null)
            return false;
        var meta = new Atom(data, 0, data.Length).Find("meta");
        if (meta == null || meta.size <= 4)
            return false;
        // meta is a full box: skip its version and flags
        var ispe = new Atom(data, meta.offset + 4, meta.size - 4).Find("iprp")?.Find("ipco")?.Find("ispe");
        // version and flags, then 32-bit width and height
        if (ispe == null || ispe.size < 12)
            return false;
        width = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ispe.offset + 6, 2));
        height = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ispe.offset + 10, 2));
        return height != 0 && width > 0;
    }

    /// <summary>Always none; logs when the bytes are a HEIC image it recognises.</summary>
    public static Texture2D? Load(byte[]? data)
    {
        if (data != null && ReadSize(data, out _, out _))
            Log.Error("HEIC is not supported on this platform");
        return null;
    }

    private static bool Brand(byte[] data, string brand) =>
        data[8] == brand[0] && data[9] == brand[1] && data[10] == brand[2] && data[11] == brand[3];
}
