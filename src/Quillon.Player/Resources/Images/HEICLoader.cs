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
            foreach (var (t, box) in Boxes())
            {
                if (t == type)
                    return box;
            }
            return null;
        }

        /// <summary>The boxes directly inside this region, in order; a broken box ends the walk.</summary>
        public IEnumerable<(string Type, Atom Content)> Boxes()
        {
            long end = Math.Min((long)offset + size, data.Length);
            long pos = offset;
            while (pos < end - 8)
            {
                long boxSize = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)pos, 4));
                // a box is at least its own 8-byte header; smaller sizes (including the 64-bit marker 1) end the walk
                if (boxSize < 8 || boxSize > end - pos)
                    yield break;
                var type = string.Create(4, (data, (int)pos + 4), static (span, s) =>
                {
                    for (var i = 0; i < 4; i++)
                        span[i] = (char)s.data[s.Item2 + i];
                });
                yield return (type, new Atom(data, (int)pos + 8, (int)boxSize - 8));
                pos += boxSize;
            }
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

    /// <summary>
    /// The size of the primary image: the size property that the item table ties to the primary item; files
    /// without a primary item or property links fall back to the first size property.
    /// </summary>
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
        var inner = new Atom(data, meta.offset + 4, meta.size - 4);
        var iprp = inner.Find("iprp");
        var ipco = iprp?.Find("ipco");
        if (ipco == null)
            return false;
        var properties = ipco.Boxes().ToList();
        var ispe = PrimarySize(inner, iprp!, properties) ?? properties.FirstOrDefault(p => p.Type == "ispe").Content;
        // version and flags, then 32-bit width and height
        if (ispe == null || ispe.size < 12)
            return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(ispe.offset + 4, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(ispe.offset + 8, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    // The first size property among those the primary item is linked to, or none.
    private static Atom? PrimarySize(Atom meta, Atom iprp, List<(string Type, Atom Content)> properties)
    {
        var pitm = meta.Find("pitm");
        var ipma = iprp.Find("ipma");
        if (pitm == null || ipma == null || pitm.size < 6 || ipma.size < 8)
            return null;
        var d = pitm.data;
        var primary = d[pitm.offset] == 0
            ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pitm.offset + 4))
            : pitm.size >= 8 ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(pitm.offset + 4)) : uint.MaxValue;
        var version = d[ipma.offset];
        var wideIndex = (d[ipma.offset + 3] & 1) != 0;
        long pos = ipma.offset + 4;
        long end = (long)ipma.offset + ipma.size;
        if (pos + 4 > end)
            return null;
        var entries = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)pos));
        pos += 4;
        for (long e = 0; e < entries; e++)
        {
            var idBytes = version < 1 ? 2 : 4;
            if (pos + idBytes + 1 > end)
                return null;
            var item = idBytes == 2 ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)pos)) : BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)pos));
            pos += idBytes;
            int count = d[pos++];
            var entryBytes = wideIndex ? 2 : 1;
            if (pos + (long)count * entryBytes > end)
                return null;
            for (var i = 0; i < count; i++, pos += entryBytes)
            {
                if (item != primary)
                    continue;
                // the top bit marks an essential property; the rest is a 1-based index into ipco
                var index = wideIndex ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)pos)) & 0x7FFF : d[pos] & 0x7F;
                if (index >= 1 && index <= properties.Count && properties[index - 1].Type == "ispe")
                    return properties[index - 1].Content;
            }
            if (item == primary)
                return null;
        }
        return null;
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
