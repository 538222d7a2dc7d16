using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class TransformNode
{
    /// <summary>A group: a position, a uniform scale and child descriptions in order.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public float x;
        public float y;
        public float scale = 1f;
        public List<Scene2D.NodeDescription>? children;

        /// <summary>Appends a child description, creating the list when absent.</summary>
        public Description AddChild(Scene2D.NodeDescription description)
        {
            (children ??= new List<Scene2D.NodeDescription>()).Add(description);
            return this;
        }
    }
}
