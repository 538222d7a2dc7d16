using Quillon.Player.Resources;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>Base of every node description of the scene data; each node type derives its own record from it.</summary>
    [BinaryRecord]
    public class NodeDescription
    {
        /// <summary>A record read without an id still gets a unique one.</summary>
        public string id = Guid.NewGuid().ToString("D");
    }
}
