using Quillon.Platform.Rendering;

namespace Quillon.Player.Scene2DNodes;

public partial class ImageNode
{
    /// <summary>One drawing pass of a blend mode: the shader keyword (or none) and the fixed-function blending.</summary>
    public readonly record struct BlendPass(string? Keyword, BlendFactor Src, BlendFactor Dst, BlendOp Op)
    {
        /// <summary>Turns the keyword on and writes the three blend integers.</summary>
        public void ApplyTo(Material material)
        {
            if (Keyword != null)
                material.EnableKeyword(Keyword);
            material.SetInt(Material.SrcBlendProperty, (int)Src);
            material.SetInt(Material.DstBlendProperty, (int)Dst);
            material.SetInt(Material.BlendOpProperty, (int)Op);
        }
    }

    private const BlendFactor Zero = BlendFactor.Zero;
    private const BlendFactor One = BlendFactor.One;
    private const BlendFactor DstColor = BlendFactor.DstColor;
    private const BlendFactor OneMinusSrcColor = BlendFactor.OneMinusSrcColor;
    private const BlendFactor SrcAlpha = BlendFactor.SrcAlpha;
    private const BlendFactor OneMinusSrcAlpha = BlendFactor.OneMinusSrcAlpha;

    // Indexed by blend mode: the first pass, and the second pass of the modes drawn twice.
    private static readonly (BlendPass First, BlendPass? Second)[] s_passes =
    {
        (new(null, SrcAlpha, OneMinusSrcAlpha, BlendOp.Add), null),
        (new("BLEND_DARKEN", One, One, BlendOp.Min), null),
        (new("BLEND_MULTIPLY", DstColor, OneMinusSrcAlpha, BlendOp.Add), null),
        (new("BLEND_COLOR_BURN", One, OneMinusSrcColor, BlendOp.Add), null),
        (new("BLEND_LINEAR_BURN", One, One, BlendOp.Add), null),
        (new("BLEND_LIGHTEN", One, One, BlendOp.Max), null),
        // Screen shares the multiply keyword; its factors make it a screen.
        (new("BLEND_MULTIPLY", One, OneMinusSrcColor, BlendOp.Add), null),
        (new("BLEND_COLOR_DODGE", DstColor, Zero, BlendOp.Add), null),
        (new(null, SrcAlpha, One, BlendOp.Add), null),
        (new("BLEND_OVERLAY", DstColor, DstColor, BlendOp.Add), new("BLEND_OVERLAY2", DstColor, Zero, BlendOp.Add)),
        (new("BLEND_SOFT_LIGHT", DstColor, DstColor, BlendOp.Add), new("BLEND_SOFT_LIGHT2", DstColor, Zero, BlendOp.Add)),
        (new("BLEND_HARD_LIGHT", One, One, BlendOp.Add), new("BLEND_HARD_LIGHT2", DstColor, Zero, BlendOp.Add)),
        (new("BLEND_VIVID_LIGHT", DstColor, Zero, BlendOp.Add), new("BLEND_VIVID_LIGHT2", One, OneMinusSrcColor, BlendOp.Add)),
        (new("BLEND_LINEAR_LIGHT", One, One, BlendOp.Add), new("BLEND_LINEAR_LIGHT2", One, One, BlendOp.ReverseSubtract)),
    };

    /// <summary>The passes of a blend mode; a value outside the table has neither (the shader's defaults apply).</summary>
    public static (BlendPass? First, BlendPass? Second) PassesOf(BlendMode mode) =>
        (int)mode >= 0 && (int)mode < s_passes.Length ? (s_passes[(int)mode].First, s_passes[(int)mode].Second) : (null, null);
}
