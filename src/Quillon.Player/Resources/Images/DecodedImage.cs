namespace Quillon.Player.Resources;

/// <summary>
/// A decoded picture ready for upload: one byte array per mip level, largest first, each level's
/// rows bottom row first.
/// </summary>
internal sealed class DecodedImage
{
    public DecodedImage(int width, int height, ImagePixelFormat format, IReadOnlyList<byte[]> levels)
    {
        if (levels.Count == 0)
            throw new ArgumentException("An image needs at least one level.", nameof(levels));
        for (var i = 0; i < levels.Count; i++)
        {
            var need = ImageLayout.LevelSize(format, ImageLayout.MipSide(width, i), ImageLayout.MipSide(height, i));
            if (levels[i].LongLength != need)
                throw new ArgumentException($"Level {i} holds {levels[i].LongLength} bytes, expected {need}.", nameof(levels));
        }
        Width = width;
        Height = height;
        Format = format;
        Levels = levels;
    }

    public int Width { get; }

    public int Height { get; }

    public ImagePixelFormat Format { get; }

    public IReadOnlyList<byte[]> Levels { get; }

    public int MipCount => Levels.Count;

    public bool IsCompressed => ImageLayout.IsBlockCompressed(Format);

    /// <summary>The same picture as 8-bit RGBA, every level converted (block formats decoded on the CPU).</summary>
    public DecodedImage ToRgba32()
    {
        if (Format == ImagePixelFormat.Rgba32)
            return this;
        var levels = new byte[Levels.Count][];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = PixelConverter.ToRgba32(Format, ImageLayout.MipSide(Width, i), ImageLayout.MipSide(Height, i), Levels[i]);
        return new DecodedImage(Width, Height, ImagePixelFormat.Rgba32, levels);
    }
}
