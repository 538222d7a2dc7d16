namespace Quillon.Platform.Rendering;

/// <summary>Blend factor codes as materials store them in "_SrcBlend" and "_DstBlend".</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    SrcAlphaSaturate = 9,
    OneMinusSrcAlpha = 10,
}

/// <summary>Blend operation codes as materials store them in "_BlendOp".</summary>
public enum BlendOp
{
    Add = 0,
    Subtract = 1,
    ReverseSubtract = 2,
    Min = 3,
    Max = 4,
}

/// <summary>Fixed-function blending: result = src * Src (Op) dst * Dst.</summary>
public readonly record struct BlendState(BlendFactor Src, BlendFactor Dst, BlendOp Op)
{
    /// <summary>Ordinary transparency.</summary>
    public static readonly BlendState Alpha = new(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendOp.Add);

    /// <summary>Source over premultiplied destination.</summary>
    public static readonly BlendState Premultiplied = new(BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendOp.Add);

    public static readonly BlendState Additive = new(BlendFactor.SrcAlpha, BlendFactor.One, BlendOp.Add);

    public static readonly BlendState Opaque = new(BlendFactor.One, BlendFactor.Zero, BlendOp.Add);

    /// <summary>Blends one colour channel on the CPU the way the graphics side does (the headless backend's pixels).</summary>
    public float Apply(float src, float dst, float srcAlpha, float dstAlpha, float srcChannel, float dstChannel)
    {
        var s = src * Factor(Src, srcAlpha, dstAlpha, srcChannel, dstChannel);
        var d = dst * Factor(Dst, srcAlpha, dstAlpha, srcChannel, dstChannel);
        return Op switch
        {
            BlendOp.Subtract => s - d,
            BlendOp.ReverseSubtract => d - s,
            BlendOp.Min => MathF.Min(src, dst),
            BlendOp.Max => MathF.Max(src, dst),
            _ => s + d,
        };
    }

    private static float Factor(BlendFactor f, float sa, float da, float sc, float dc) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.DstColor => dc,
        BlendFactor.SrcColor => sc,
        BlendFactor.OneMinusDstColor => 1 - dc,
        BlendFactor.SrcAlpha => sa,
        BlendFactor.OneMinusSrcColor => 1 - sc,
        BlendFactor.DstAlpha => da,
        BlendFactor.OneMinusDstAlpha => 1 - da,
        BlendFactor.SrcAlphaSaturate => MathF.Min(sa, 1 - da),
        BlendFactor.OneMinusSrcAlpha => 1 - sa,
        _ => 1,
    };
}
