/*
 * Registers a node type that sets a skin on a skeleton node elsewhere in the tree. Create pairs
 * the description with its parent in a Node, which hands its own id and spineID to the acting base
 * class; that class calls Act with the skeleton node as target, and Act passes on the skin.
 */
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>Sets a skin on a skeleton node of the same object each time it is shown.</summary>
public class SpineSkinNode : Component, Scene2D.INodeCreator
{
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Id of the skeleton node.</summary>
        public string? spineID;

        public string? skin;
    }

    public class Node(Description description, TransformNode.Node parent) : SpineNode.ActingNode(description.id, description.spineID, parent)
    {
        protected override void Act(SpineNode.Node target) => target.SetSkin(description.skin);
    }

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    /// <summary>
    /// A description of another type gives no node rather than a failed cast.
    /// </summary>
    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent) =>
        description is Description d ? new Node(d, parent) : null;
}
