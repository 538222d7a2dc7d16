/*
 * Holds the numeric GL values that rlgl takes as plain integers, and translates the platform's
 * blend factors and operations into them. Both translations are pure switches with a fallback, so
 * an unlisted value never throws.
 */
using Quillon.Platform.Rendering;

namespace Quillon.Platform.Raylib;

/// <summary>The GL enumerants the backend passes through rlgl.</summary>
internal static class GlConstants
{
    public const int Triangles = 0x0004;
    public const int Quads = 0x0007;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    /// <summary>
    /// Valid only as a minifying filter; GL accepts just Nearest or Linear for magnifying.
    /// </summary>
    public const int LinearMipmapLinear = 0x2703;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;
    public const int FuncAdd = 0x8006;
    public const int Min = 0x8007;
    public const int Max = 0x8008;
    public const int FuncSubtract = 0x800A;
    public const int FuncReverseSubtract = 0x800B;
    public const int One = 1;
    public const int OneMinusSrcAlpha = 0x0303;

    /// <summary>
    /// Unlisted factors become 1, the same as One. Ordinary transparency, SrcAlpha with
    /// OneMinusSrcAlpha, gives 0x0302 and 0x0303.
    /// </summary>
    public static int Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };

    /// <summary>
    /// Add has no case of its own and takes the fallback. Under Min and Max GL ignores the blend
    /// factors.
    /// </summary>
    public static int Equation(BlendOp op) => op switch
    {
        BlendOp.Subtract => FuncSubtract,
        BlendOp.ReverseSubtract => FuncReverseSubtract,
        BlendOp.Min => Min,
        BlendOp.Max => Max,
        _ => FuncAdd,
    };
}
