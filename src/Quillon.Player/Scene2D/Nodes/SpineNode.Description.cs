using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class SpineNode
{
    /// <summary>A skeleton with its atlas on one layer, with a starting skin and animation.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Asset path of the skeleton JSON.</summary>
        public string? path;

        /// <summary>Asset path of the atlas text.</summary>
        public string? atlasPath;

        /// <summary>The layer whose transform in the parent group carries the skeleton.</summary>
        public string? layer;

        /// <summary>Skin set at creation when not empty.</summary>
        public string? skin;

        /// <summary>Animation started looping at creation when not empty.</summary>
        public string? animation;
    }
}
