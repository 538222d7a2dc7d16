/*
 * Registers the group type while the component is enabled. Create makes only the group itself with
 * its placement; its content comes from the child descriptions that GetChildDescriptions hands to
 * the build walk.
 */
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>The group node type: holds other nodes and keeps one transform per layer they draw on.</summary>
public partial class TransformNode : Component, Scene2D.INodeCreator
{
    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) =>
        (description as Description)?.children;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, Node parent)
    {
        if (description is not Description d)
            return null;
        // The constructor attaches the group to its parent first; the setters then fill the fields
        // that later layer transforms copy.
        return new Node(d.id, parent) { X = d.x, Y = d.y, Scale = d.scale };
    }
}
