using System.Buffers.Binary;
using Quillon.Platform.Rendering;
using StbImageSharp;

namespace Quillon.Player.Resources;

/// <summary>Sniffs the format of image bytes and decodes them with the matching decoder.</summary>
internal static class ImageDecoder
{
    /// <summary>
    /// The picture, or none when the bytes are too short, unsupported or damaged. Block formats that not every
    /// backend can decode (ETC2, PVRTC) come back as RGBA.
    /// </summary>
    public static Texture2D? Decode(byte[]? data)
    {
        var texture = DecodeAsStored(data);
        if (texture == null || TextureLevels.IsDrawableEverywhere(texture.Format))
            return texture;
        var rgba = TextureLevels.ToRgba32(texture);
        texture.Destroy();
        return rgba;
    }

    private static Texture2D? DecodeAsStored(byte[]? data)
    {
        if (data == null || data.Length <= 15)
            return null;
        try
        {
            if (IsJpeg(data) || IsPng(data))
                return DecodeGuarded(data);
            if (WebPLoader.IsWebP(data))
                return WebPLoader.Load(data);
            if (HEICLoader.IsHeic(data))
                return HEICLoader.Load(data);
            if (KTXLoader.IsKtx(data))
                return KTXLoader.Load(data);
            if (DDSLoader.IsDds(data))
                return DDSLoader.Load(data, -1);
            if (data[0] == 'B' && data[1] == 'M')
                return DecodeCommon(data);
            if (TGALoader.IsTga(data))
                return TGALoader.Load(data);
            return DecodeGuarded(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the image library throws on damaged data; every failure is no texture
            return null;
        }
    }

    /// <summary>Reads width and height from a JPEG or PNG header without decoding.</summary>
    public static bool GetResolution(byte[]? data, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (data == null || data.Length <= 23)
            return false;
        if (IsJpeg(data))
        {
            long first = BE16(data, 4);
            if (first == 0)
                return false;
            var p = first + 4;
            while (p < data.Length - 8)
            {
                var at = (int)p;
                var segment = BE16(data, at + 2);
                if (segment == 0)
                    return false;
                // start-of-frame markers C0 to C3 carry the size
                if ((data[at + 1] & 0xFC) == 0xC0)
                {
                    height = BE16(data, at + 5);
                    width = BE16(data, at + 7);
                    return true;
                }
                p += segment + 2;
            }
            return false;
        }
        if (IsPng(data))
        {
            if (data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R')
                return false;
            width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20, 4));
            return true;
        }
        return false;
    }

    private static bool IsJpeg(byte[] data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    private static bool IsPng(byte[] data) => data.Length >= 4 && data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G';

    // An 8x8 result is what undecodable bytes turn into elsewhere; only trust it when the header says 8x8 too.
    private static Texture2D? DecodeGuarded(byte[] data)
    {
        var image = DecodeCommon(data);
        if (image == null || image.Width != 8 || image.Height != 8)
            return image;
        return GetResolution(data, out var w, out var h) && w == 8 && h == 8 ? image : null;
    }

    private static Texture2D? DecodeCommon(byte[] data)
    {
        if (JpegStructure.StartsLikeJpeg(data) && !JpegStructure.IsWellFormed(data))
            return null;
        using (var probe = new MemoryStream(data, writable: false))
        {
            var info = ImageInfo.FromStream(probe);
            // a BMP stored top row first gives its height as negative
            if (info == null || !ImageLayout.IsValidSize(info.Value.Width, Math.Abs((long)info.Value.Height)))
                return null;
        }
        var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        if (result?.Data == null || !ImageLayout.IsValidSize(result.Width, result.Height)
            || result.Data.LongLength != (long)result.Width * result.Height * 4)
            return null;
        ImageRows.Flip(result.Data, 0, result.Width * 4, result.Height);
        return TextureLevels.Create(result.Width, result.Height, TextureFormat.RGBA32, new[] { result.Data });
    }

    private static int BE16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
}
