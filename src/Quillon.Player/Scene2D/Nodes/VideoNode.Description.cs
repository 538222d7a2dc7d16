using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class VideoNode
{
    /// <summary>Where the alpha picture lies in the video frame.</summary>
    public enum SeparateAlpha
    {
        /// <summary>No separate alpha picture.</summary>
        Interleaved = 0,
        AlphaOnRight = 1,
        AlphaOnBottom = 2,
    }

    /// <summary>A video on a quad on one layer.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Asset path of the video file.</summary>
        public string? path;
        public string? layer;
        public bool loop;

        /// <summary>Left edge; centre when the width comes from the video's aspect.</summary>
        public float x;

        /// <summary>Bottom edge; centre when the height comes from the video's aspect.</summary>
        public float y;

        /// <summary>Below 0.01 in absolute value: derived from the height and the video's aspect.</summary>
        public float w;

        /// <summary>Below 0.01 in absolute value: derived from the width and the video's aspect.</summary>
        public float h;
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;
        public SeparateAlpha separateAlpha;
    }
}
