/*
 * Provides a group whose children depend on a variable, for testing how variables affect
 * preparation and resources. It registers itself while enabled, offers the matching child
 * descriptions when asked, and creates a plain transform node to hold them.
 */
using Quillon.Platform;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>A group node type for tests that shows the one child named by the variable "pick".</summary>
public sealed class PickNode : Component, Scene2D.INodeCreator
{
    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables)
    {
        var d = (Description)description;
        // Without the variable the result is null; with an id that matches no child it is an empty
        // list.
        return variables.TryGetValue("pick", out var id) ? d.children.Where(c => c.id == id).ToList() : null;
    }

    /// <summary>
    /// The group needs nothing itself; a picked child's asset is collected by that child's own
    /// creator.
    /// </summary>
    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent) =>
        new TransformNode.Node(description.id, parent);

    public sealed class Description : Scene2D.NodeDescription
    {
        public List<Scene2D.NodeDescription> children = new();
    }
}
