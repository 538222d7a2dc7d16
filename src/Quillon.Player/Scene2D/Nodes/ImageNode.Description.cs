using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class ImageNode
{
    /// <summary>One picture of a given size on one layer, with a blend mode and a colour.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Asset path of the picture; empty means a plain white picture.</summary>
        public string? path;
        public string? layer;

        /// <summary>Left edge in the parent group's units.</summary>
        public float x;

        /// <summary>Bottom edge.</summary>
        public float y;
        public float w;
        public float h;
        public BlendMode blendMode = BlendMode.Normal;
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;
    }

    /// <summary>How the picture combines with what lies behind it; stored as 32-bit values.</summary>
    public enum BlendMode
    {
        Normal = 0,
        Darken = 1,
        Multiply = 2,
        ColorBurn = 3,
        LinearBurn = 4,
        Lighten = 5,
        Screen = 6,
        ColorDodge = 7,
        LinearDodge = 8,
        Overlay = 9,
        SoftLight = 10,
        HardLight = 11,
        VividLight = 12,
        LinearLight = 13,
    }
}
