/*
 * Recognises WebP data, reads its size from the RIFF chunks and decodes it into an RGBA32 texture
 * with the bottom row first. Load binds the native library only after ReadSize has found a size,
 * then asks the library for its own size and decodes into a managed buffer that becomes the
 * texture's data. A failed binding is logged; the other checks return null silently.
 */
using System.Buffers.Binary;
using Quillon.Platform.Rendering;
using Quillon.Platform;

namespace Quillon.Player.Resources;

/// <summary>Probes the size of WebP images and decodes them through the native WebP library.</summary>
public static class WebPLoader
{
    public static bool IsWebP(byte[]? data) =>
        data is { Length: >= 16 }
        && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F'
        && data[8] == 'W' && data[9] == 'E' && data[10] == 'B' && data[11] == 'P';

    /// <summary>Size from the first lossless or lossy chunk; false with both sizes 0 when there is none.</summary>
    public static bool ReadSize(byte[]? data, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (data == null)
            return false;
        var length = (long)data.Length;
        // Chunks start after the 12-byte RIFF header. The offset is a long so that a huge chunk
        // size ends the loop instead of wrapping negative.
        long offset = 12;
        while (offset < length - 8)
        {
            var o = (int)offset;
            long chunkSize = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(o + 4, 4));
            if (Tag(data, o, "VP8L") && offset < length - 12)
            {
                // Two 14-bit fields, each holding a side less one, follow the signature byte:
                // bytes 63 40 0C 00 (hex) give 100 x 50.
                width = (((data[o + 10] & 0x3F) << 8) | data[o + 9]) + 1;
                height = (((data[o + 12] & 0x0F) << 10) | (data[o + 11] << 2) | (data[o + 10] >> 6)) + 1;
                return height != 0 && width > 0;
            }
            if (Tag(data, o, "VP8 ") && offset < length - 17)
            {
                // The sizes sit behind a 3-byte frame tag and a 3-byte start code; the mask drops
                // the two scaling bits above each.
                width = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(o + 14, 2)) & 0x3FFF;
                height = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(o + 16, 2)) & 0x3FFF;
                return height != 0 && width > 0;
            }
            // Chunks are padded to even length: size 5 advances 8 + 5 + 1 = 14 bytes.
            offset += 8 + chunkSize + (chunkSize & 1);
        }
        return false;
    }

    public static Texture2D? Load(byte[]? data) => Load(data, WebPNative.Default);

    internal static Texture2D? Load(byte[]? data, WebPNative native)
    {
        if (data == null || !ReadSize(data, out var width, out var height))
            return null;
        // Has to come before GetInfo and DecodeRgbaInto, which call through pointers that binding
        // fills in.
        if (!native.TryBind(out var error, out var message))
        {
            Log.Error(error == WebPNative.BindError.LibraryMissing
                ? "WebP Library not found: " + message
                : "LoadWebP function not found in WebP library: " + message);
            return null;
        }
        // the bitstream's own size wins over the chunk probe, so the buffer always fits what is decoded
        if (!native.GetInfo(data, out var infoWidth, out var infoHeight))
            return null;
        if (infoWidth != width || infoHeight != height)
        {
            width = infoWidth;
            height = infoHeight;
        }
        if (!ImageLayout.IsValidSize(width, height))
            return null;
        // the library writes every byte on success
        var pixels = GC.AllocateUninitializedArray<byte>(width * 4 * height);
        if (!native.DecodeRgbaInto(data, pixels, width * 4))
            return null;
        // The library writes the top row first.
        ImageRows.Flip(pixels, 0, width * 4, height);
        return TextureLevels.Create(width, height, TextureFormat.RGBA32, new[] { pixels });
    }

    private static bool Tag(byte[] data, int at, string tag) =>
        data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
