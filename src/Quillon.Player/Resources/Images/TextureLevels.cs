using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Builds textures from per-level bytes and converts them to RGBA on the CPU.</summary>
internal static class TextureLevels
{
    /// <summary>A texture over the levels (largest first, rows bottom first), applied and no longer readable.</summary>
    public static Texture2D Create(int width, int height, TextureFormat format, IReadOnlyList<byte[]> levels)
    {
        var total = 0L;
        for (var i = 0; i < levels.Count; i++)
        {
            var need = ImageLayout.LevelSize(format, ImageLayout.MipSide(width, i), ImageLayout.MipSide(height, i));
            if (levels[i].LongLength != need)
                throw new ArgumentException($"level {i} holds {levels[i].LongLength} bytes, expected {need}", nameof(levels));
            total += need;
        }
        // a single level is taken as it is (decoders hand over arrays they no longer use), not copied
        var data = levels.Count == 1 ? levels[0] : Join(levels, total);
        var texture = new Texture2D(width, height, format, levels.Count, data);
        texture.Apply(makeNoLongerReadable: true);
        return texture;
    }

    private static byte[] Join(IReadOnlyList<byte[]> levels, long total)
    {
        var data = new byte[total];
        var at = 0;
        foreach (var level in levels)
        {
            Buffer.BlockCopy(level, 0, data, at, level.Length);
            at += level.Length;
        }
        return data;
    }

    /// <summary>A copy of one level's bytes.</summary>
    public static byte[] Level(Texture2D texture, int level)
    {
        long offset = 0;
        for (var i = 0; i < level; i++)
            offset += ImageLayout.LevelSize(texture.Format, ImageLayout.MipSide(texture.Width, i), ImageLayout.MipSide(texture.Height, i));
        var size = ImageLayout.LevelSize(texture.Format, ImageLayout.MipSide(texture.Width, level), ImageLayout.MipSide(texture.Height, level));
        return texture.RawData.Slice((int)offset, (int)size).ToArray();
    }

    /// <summary>True when every backend can draw the format, decoding it on the CPU where its driver cannot.</summary>
    public static bool IsDrawableEverywhere(TextureFormat format) => TextureDecoder.CanDecode(format);

    /// <summary>One level as RGBA bytes, row order kept; block formats are decoded on the CPU.</summary>
    public static byte[] ToRgba32(TextureFormat format, int width, int height, byte[] level)
    {
        if (level.LongLength < ImageLayout.LevelSize(format, width, height))
            throw new ArgumentException("level data is shorter than its size", nameof(level));
        return format switch
        {
            TextureFormat.ETC2_RGB or TextureFormat.ETC2_RGBA1 or TextureFormat.ETC2_RGBA8 => EtcDecoder.Decode(format, width, height, level),
            _ when ImageLayout.IsPvrtc(format) => PvrtcDecoder.Decode(format, width, height, level),
            _ => TextureDecoder.ToRgba32(format, level, width, height),
        };
    }

    /// <summary>The same picture as an RGBA32 texture with every level converted.</summary>
    public static Texture2D ToRgba32(Texture2D texture)
    {
        var levels = new byte[texture.MipCount][];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = ToRgba32(texture.Format, ImageLayout.MipSide(texture.Width, i), ImageLayout.MipSide(texture.Height, i),
                Level(texture, i));
        }
        return Create(texture.Width, texture.Height, TextureFormat.RGBA32, levels);
    }
}
