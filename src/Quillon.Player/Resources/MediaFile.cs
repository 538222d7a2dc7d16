using Quillon.Platform;
using Quillon.Platform.Audio;

namespace Quillon.Player.Resources;

/// <summary>
/// Decodes one file's bytes the way the player's loaders do (the texture loader's and the sound loader's
/// sniffing), into plain pixels or samples: for tools and checks that look at what the player got.
/// </summary>
public static class MediaFile
{
    /// <summary>A picture as RGBA rows, top row first.</summary>
    public sealed record Picture(int Width, int Height, byte[] Rgba);

    /// <summary>A sound as interleaved float samples, channels in WAV order.</summary>
    public sealed record Sound(int Frequency, int Channels, long Frames, float[] Samples);

    /// <summary>The picture or sound in the bytes; none with the loader's message when it cannot be decoded.</summary>
    public static object? Decode(byte[] bytes, out string error)
    {
        error = "";
        if (LooksLikeSound(bytes))
            return DecodeSound(bytes, out error);
        using var log = Log.Capture();
        var picture = DecodePicture(bytes);
        if (picture != null || LooksLikePicture(bytes))
        {
            if (picture == null)
            {
                var logged = log.Messages(LogLevel.Error).FirstOrDefault();
                error = logged ?? "not a picture the texture loader can decode";
            }
            return picture;
        }
        // anything else is handed to the MPEG decoder, as the sound loader does
        return DecodeSound(bytes, out error);
    }

    /// <summary>The picture through the texture loader's decoders, or none.</summary>
    public static Picture? DecodePicture(byte[] bytes)
    {
        var texture = ImageDecoder.Decode(bytes);
        if (texture == null)
            return null;
        try
        {
            var rgba = TextureLevels.ToRgba32(texture.Format, texture.Width, texture.Height, TextureLevels.Level(texture, 0));
            // textures hold the bottom row first
            ImageRows.Flip(rgba, 0, texture.Width * 4, texture.Height);
            return new Picture(texture.Width, texture.Height, rgba);
        }
        finally
        {
            texture.Destroy();
        }
    }

    /// <summary>The sound through the sound loader's decoders, or none with the decoder's message.</summary>
    public static Sound? DecodeSound(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var memory = new MemoryStream(bytes, writable: false);
            var clip = AudioDecoder.Decode(memory, LoadableSound.FormatOf(bytes), "decoded", streaming: false);
            var samples = clip.Samples!;
            var sound = new Sound(clip.Frequency, clip.Channels, clip.FrameCount, samples);
            clip.Destroy();
            return sound;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or EndOfStreamException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool LooksLikeSound(byte[] b) =>
        b.AsSpan().StartsWith("OggS"u8) || b.AsSpan().StartsWith("FORM"u8)
        || (b.AsSpan().StartsWith("RIFF"u8) && !WebPLoader.IsWebP(b));

    private static bool LooksLikePicture(byte[] b) =>
        (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) || (b.Length >= 4 && b[0] == 0x89 && b.AsSpan(1).StartsWith("PNG"u8))
        || WebPLoader.IsWebP(b) || HEICLoader.IsHeic(b) || KTXLoader.IsKtx(b) || DDSLoader.IsDds(b)
        || b.AsSpan().StartsWith("BM"u8) || TGALoader.IsTga(b) || b.AsSpan().StartsWith("GIF8"u8);
}
