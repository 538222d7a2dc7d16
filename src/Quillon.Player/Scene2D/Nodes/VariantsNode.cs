using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The variants node type: shows the one sub-tree that the value of an object variable chooses. Its instance
/// is a plain group; the build walk narrows its children to the chosen description.
/// </summary>
public class VariantsNode : Component, Scene2D.INodeCreator
{
    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables)
    {
        if (description is not Description d || string.IsNullOrEmpty(d.name))
            return null;
        if (!variables.TryGetValue(d.name, out var v) || string.IsNullOrEmpty(v))
            return null;
        return d.values != null && d.values.TryGetValue(v, out var chosen) && chosen != null ? new[] { chosen } : null;
    }

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent) =>
        description is Description d ? new TransformNode.Node(d.id, parent) : null;

    /// <summary>Alternative sub-trees keyed by the value of one variable (keys compared exactly).</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>The variable that chooses.</summary>
        public string? name;
        public Dictionary<string, Scene2D.NodeDescription> values = new(StringComparer.Ordinal);
    }
}
