namespace Quillon.Player.Resources;

/// <summary>Pixel layouts the image decoders hand out, as stored in the level bytes.</summary>
internal enum ImagePixelFormat
{
    /// <summary>8-bit red, green, blue.</summary>
    Rgb24,

    /// <summary>8-bit red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>8-bit blue, green, red, alpha.</summary>
    Bgra32,

    /// <summary>Little-endian 16-bit value, red in the top 5 bits, blue in the low 5.</summary>
    Rgb565,

    /// <summary>Little-endian 16-bit value: red 0xF000, green 0x0F00, blue 0x00F0, alpha 0x000F.</summary>
    Rgba4444,

    /// <summary>Little-endian 16-bit value: alpha 0xF000, red 0x0F00, green 0x00F0, blue 0x000F.</summary>
    Argb4444,

    /// <summary>One alpha byte per pixel.</summary>
    Alpha8,

    Dxt1,
    Dxt5,
    Etc1Rgb,
    Etc2Rgb,
    Etc2RgbA1,
    Etc2Rgba8,
    PvrtcRgb4,
    PvrtcRgb2,
    PvrtcRgba4,
    PvrtcRgba2,
}
