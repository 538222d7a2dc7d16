using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>What a node type does for the descriptions of its own record type.</summary>
    public interface INodeCreator
    {
        /// <summary>The child descriptions that apply for these variables, or none for a leaf.</summary>
        IReadOnlyList<NodeDescription>? GetChildDescriptions(NodeDescription description, IReadOnlyDictionary<string, string> variables);

        /// <summary>Registers every asset the description needs, so it is loaded before the commands run.</summary>
        void CollectResources(IResourcesListW resources, NodeDescription description);

        /// <summary>Builds the node under the parent group (it must become the parent's child); none when it cannot.</summary>
        Node? Create(IResourcesListR resources, NodeDescription description, TransformNode.Node parent);
    }
}
