using System.Buffers.Binary;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Reads KTX 1 files holding one 2D texture with its mip levels.</summary>
public static class KTXLoader
{
    private static readonly byte[] Identifier = { 0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A };
    private const int HeaderEnd = 64;

    public static bool IsKtx(byte[]? data) => data != null && data.AsSpan().StartsWith(Identifier);

    /// <summary>
    /// Decodes the file; none when unsupported or damaged. Rows are stored bottom first unless the
    /// orientation key says "T=d" (top first), in which case they are turned over.
    /// </summary>
    public static Texture2D? Load(byte[]? data)
    {
        if (!IsKtx(data) || data!.Length < HeaderEnd)
            return null;
        // big-endian files are not supported
        if (U32(data, 12) != 0x04030201)
            return null;
        var internalFormat = U32(data, 28);
        long width = U32(data, 36);
        long height = U32(data, 40);
        var depth = U32(data, 44);
        var arrayElements = U32(data, 48);
        var faces = U32(data, 52);
        long levelCount = U32(data, 56);
        long keyValueBytes = U32(data, 60);

        var format = FormatOf(internalFormat);
        if (format == null || !ImageLayout.IsValidSize(width, height))
            return null;
        // only a plain 2D texture: arrays, cube faces and volumes lay their levels out differently
        if (depth > 1 || arrayElements > 0 || faces > 1)
            return null;
        var fmt = format.Value;
        if (ImageLayout.IsPvrtc(fmt) && !PvrtcDecoder.IsSupportedSize((int)width, (int)height))
            return null;
        levelCount = Math.Clamp(levelCount, 1, TextureFormats.FullChainLength((int)width, (int)height));

        long pos = HeaderEnd + keyValueBytes;
        var levels = new byte[levelCount][];
        for (var i = 0; i < levelCount; i++)
        {
            if (pos > data.Length - 4)
                return null;
            long imageSize = U32(data, (int)pos);
            pos += 4;
            if (imageSize > data.Length - pos)
                return null;
            var w = ImageLayout.MipSide((int)width, i);
            var h = ImageLayout.MipSide((int)height, i);
            var level = ReadLevel(data, (int)pos, imageSize, fmt, w, h);
            if (level == null)
                return null;
            levels[i] = level;
            pos += imageSize;
        }
        return IsTopFirst(data, HeaderEnd, keyValueBytes)
            ? ImageRows.CreateFromTopFirst((int)width, (int)height, fmt, levels)
            : TextureLevels.Create((int)width, (int)height, fmt, levels);
    }

    /// <summary>True when the key-value data holds "KTXorientation" with a value that has "T=d".</summary>
    private static bool IsTopFirst(byte[] data, int start, long length)
    {
        long pos = start;
        var end = Math.Min(start + length, data.Length);
        while (pos + 4 <= end)
        {
            long size = U32(data, (int)pos);
            pos += 4;
            if (size > end - pos)
                return false;
            var pair = data.AsSpan((int)pos, (int)size);
            var nul = pair.IndexOf((byte)0);
            if (nul >= 0 && pair[..nul].SequenceEqual("KTXorientation"u8))
                return pair[(nul + 1)..].IndexOf("T=d"u8) >= 0;
            // every pair is padded to 4 bytes
            pos += (size + 3) & ~3L;
        }
        return false;
    }

    // Uncompressed rows are stored padded to 4 bytes; every level is unpadded, not only the first.
    private static byte[]? ReadLevel(byte[] data, int at, long imageSize, TextureFormat format, int w, int h)
    {
        var packed = ImageLayout.LevelSize(format, w, h);
        var bpp = ImageLayout.PixelBytes(format);
        if (bpp == 0)
            return imageSize >= packed ? data.AsSpan(at, (int)packed).ToArray() : null;
        var row = w * bpp;
        var paddedRow = (row + 3) & ~3;
        if (paddedRow != row && imageSize >= (long)paddedRow * h)
        {
            var level = new byte[packed];
            for (var y = 0; y < h; y++)
                Buffer.BlockCopy(data, at + y * paddedRow, level, y * row, row);
            return level;
        }
        return imageSize >= packed ? data.AsSpan(at, (int)packed).ToArray() : null;
    }

    private static TextureFormat? FormatOf(uint glInternalFormat) => glInternalFormat switch
    {
        6407 => TextureFormat.RGB24,
        6408 => TextureFormat.RGBA32,
        32854 => TextureFormat.RGBA4444,
        33777 => TextureFormat.DXT1,
        33779 => TextureFormat.DXT5,
        35840 => TextureFormat.PVRTC_RGB4,
        35841 => TextureFormat.PVRTC_RGB2,
        35842 => TextureFormat.PVRTC_RGBA4,
        35843 => TextureFormat.PVRTC_RGBA2,
        36194 => TextureFormat.RGB565,
        36196 => TextureFormat.ETC_RGB4,
        37492 => TextureFormat.ETC2_RGB,
        37494 => TextureFormat.ETC2_RGBA1,
        37496 => TextureFormat.ETC2_RGBA8,
        _ => null,
    };

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at, 4));
}
