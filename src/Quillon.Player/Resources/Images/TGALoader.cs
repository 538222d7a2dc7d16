/*
 * Recognises TGA data by its header fields alone and turns 24 and 32-bit images into textures with
 * the bottom row first. Load goes through IsTga, narrows the depth and size further, and has
 * TgaData.DecodePixels copy or expand the pixel bytes in stored order. It then flips images stored
 * top first and reorders 24-bit pixels before handing the array to TextureLevels.Create. Input
 * that fails one of these checks gives null.
 */
using System.Buffers.Binary;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Reads Truevision TGA images: 24 and 32-bit, raw or run-length encoded.</summary>
public static class TGALoader
{
    /// <summary>The 18-byte header and the file's bytes.</summary>
    public sealed class TgaData
    {
        /// <summary>
        /// Kept by reference, so the array must not change while this object is in use.
        /// </summary>
        private readonly byte[] _data;

        public TgaData(byte[] data)
        {
            // The header properties index up to byte 17 without checks of their own and rely on
            // this.
            if (data.Length < 18)
                throw new ArgumentException("A TGA header is 18 bytes.", nameof(data));
            _data = data;
        }

        public int IdLength => _data[0];

        public int ColourMapType => _data[1];

        public int ImageType => _data[2];

        public int ColourMapFirstEntry => U16(3);

        public int ColourMapLength => U16(5);

        public int ColourMapEntrySize => _data[7];

        public int Width => U16(12);

        public int Height => U16(14);

        public int PixelDepth => _data[16];

        public int ImageDescriptor => _data[17];

        /// <summary>
        /// Depths 8 and 16 pass here although Load refuses them, so a true result does not promise
        /// a texture.
        /// </summary>
        public bool IsSupported() =>
            ColourMapType == 0 && ColourMapFirstEntry == 0 && ColourMapLength == 0 && ColourMapEntrySize == 0
            && Width <= 16_777_216 && Height <= 16_777_216
            && PixelDepth is 8 or 16 or 24 or 32;

        /// <summary>The pixels in stored order, or none when the data ends early or a run overflows.</summary>
        public byte[]? DecodePixels()
        {
            var bpp = PixelDepth / 8;
            // Computed as long because two 16-bit sides times four bytes can exceed an int.
            var length = (long)Width * bpp * Height;
            if (length > (long)ImageLayout.MaxSide * ImageLayout.MaxSide * 4)
                return null;
            // Pixels follow the header and the optional ID field. No colour map is skipped, so
            // IsSupported has to hold first.
            long pos = 18 + IdLength;
            // Types 9, 10 and 11 are the run-length encoded ones; any other value is read as raw
            // pixels.
            if (ImageType is not (9 or 10 or 11))
            {
                if (length > _data.Length - pos)
                    return null;
                return _data.AsSpan((int)pos, (int)length).ToArray();
            }
            // a run packet of 1 + bpp bytes yields at most 128 pixels: refuse sizes the input cannot fill
            if (length > (_data.Length - pos) * 128)
                return null;
            var output = new byte[length];
            long written = 0;
            while (written < length)
            {
                if (pos >= _data.Length)
                    return null;
                int header = _data[pos++];
                // The low seven bits store the count less one: 0x83 repeats one pixel 4 times,
                // 0x03 announces 4 literal pixels.
                var count = (header & 0x7F) + 1;
                // Tested before anything is copied, so a packet that crosses the end of the image
                // rejects it instead of overrunning the output.
                if (written + (long)count * bpp > length)
                    return null;
                if ((header & 0x80) != 0)
                {
                    if (pos + bpp > _data.Length)
                        return null;
                    for (var i = 0; i < count; i++)
                        Buffer.BlockCopy(_data, (int)pos, output, (int)(written + i * bpp), bpp);
                    pos += bpp;
                }
                else
                {
                    var bytes = count * bpp;
                    if (pos + bytes > _data.Length)
                        return null;
                    Buffer.BlockCopy(_data, (int)pos, output, (int)written, bytes);
                    pos += bytes;
                }
                written += (long)count * bpp;
            }
            return output;
        }

        private int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(at, 2));
    }

    /// <summary>
    /// The length test comes first because the TgaData constructor throws on shorter input.
    /// </summary>
    public static bool IsTga(byte[]? data) => data is { Length: >= 18 } && new TgaData(data).IsSupported();

    /// <summary>Decodes the image bottom row first; none for unsupported depths or damaged data.</summary>
    public static Texture2D? Load(byte[]? data)
    {
        if (!IsTga(data))
            return null;
        var tga = new TgaData(data!);
        if (tga.PixelDepth is not (24 or 32) || !ImageLayout.IsValidSize(tga.Width, tga.Height))
            return null;
        var pixels = tga.DecodePixels();
        if (pixels == null)
            return null;
        var bpp = tga.PixelDepth / 8;
        // Bit 0x20 marks rows stored top first, the reverse of what TextureLevels.Create expects.
        if ((tga.ImageDescriptor & 0x20) != 0)
            ImageRows.Flip(pixels, 0, tga.Width * bpp, tga.Height);
        if (bpp == 3)
        {
            // TGA stores blue first, so red and blue trade places within the array; 32-bit pixels
            // already match BGRA32 and stay untouched.
            for (var p = 0; p < pixels.Length; p += 3)
                (pixels[p], pixels[p + 2]) = (pixels[p + 2], pixels[p]);
            return TextureLevels.Create(tga.Width, tga.Height, TextureFormat.RGB24, new[] { pixels });
        }
        return TextureLevels.Create(tga.Width, tga.Height, TextureFormat.BGRA32, new[] { pixels });
    }
}
