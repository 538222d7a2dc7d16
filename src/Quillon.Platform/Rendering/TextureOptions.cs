/*
 * Holds two plain enums whose default values are Clamp and Point.
 */
namespace Quillon.Platform.Rendering;

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}

public enum TextureFilterMode
{
    Point,
    Bilinear,
}
