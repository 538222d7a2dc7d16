using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class ParticlesNode
{
    /// <summary>One emitter of a particle bundle, placed on one layer.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Asset path of the bundle JSON.</summary>
        public string? path;

        /// <summary>Asset path of the atlas JSON.</summary>
        public string? atlasPath;

        /// <summary>Name of the emitter to spawn.</summary>
        public string? emitter;
        public string? layer;
        public float x;
        public float y;
        public float scale = 1f;

        /// <summary>Radians.</summary>
        public float rotation;
    }
}
