using System.Buffers.Binary;

namespace Quillon.Player.Resources;

/// <summary>
/// Walks the marker segments of a JPEG stream before it reaches the image library, whose reader can spin
/// forever on a segment length that runs past the end of the data.
/// </summary>
internal static class JpegStructure
{
    public static bool StartsLikeJpeg(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8;

    /// <summary>True when every segment up to the end (or the end-of-image marker) fits the data and a scan was seen.</summary>
    public static bool IsWellFormed(ReadOnlySpan<byte> data)
    {
        if (!StartsLikeJpeg(data))
            return false;
        var p = 2;
        var sawScan = false;
        while (p < data.Length)
        {
            if (data[p] != 0xFF)
                return false;
            while (p < data.Length && data[p] == 0xFF)
                p++;
            if (p >= data.Length)
                return sawScan;
            var marker = data[p++];
            if (marker == 0xD9)
                return sawScan;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01)
                continue;
            if (marker == 0x00 || p + 2 > data.Length)
                return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(p, 2));
            if (length < 2 || length > data.Length - p)
                return false;
            p += length;
            if (marker != 0xDA)
                continue;
            sawScan = true;
            // entropy-coded data runs to the next marker other than a stuffed zero or a restart
            while (p < data.Length)
            {
                if (data[p] == 0xFF && p + 1 < data.Length && data[p + 1] != 0x00 && data[p + 1] is not (>= 0xD0 and <= 0xD7) && data[p + 1] != 0xFF)
                    break;
                p++;
            }
        }
        return sawScan;
    }
}
