using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>The anchor node type: a named point of an object on one layer, a target for camera and object moves.</summary>
public partial class AnchorNode : Component, Scene2D.INodeCreator
{
    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var node = new Node(d.id, parent, d.layer);
        if (node.GetOrAdd(d.layer) is null)
        {
            // Without its layer transform the anchor must not stay among the parent's children.
            parent.RemoveChild(node);
            node.Destroy();
            return null;
        }
        node.X = d.x;
        node.Y = d.y;
        node.Scale = d.scale;
        return node;
    }

    /// <summary>An anchor's place in its parent group, on one layer.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public string? layer;
        public float x;
        public float y;
        public float scale = 1f;
    }

    /// <summary>An anchor instance: a group with one layer transform that reports its world position and scale.</summary>
    public class Node : TransformNode.Node
    {
        protected readonly string? anchorLayer;

        public Node(string? id, TransformNode.Node? parent, string? anchorLayer)
            : base(id, parent)
        {
            this.anchorLayer = anchorLayer;
        }

        public string? AnchorLayer => anchorLayer;

        /// <summary>World position of the anchor's transform; (0, 0) when it has none.</summary>
        public virtual Vector2 GetAnchorPosition()
        {
            var t = GetLayer(anchorLayer);
            if (t is null)
                return Vector2.Zero;
            var p = t.Position;
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Absolute world x scale of the anchor's transform (positive in a flipped group); 1 when it has none.</summary>
        public virtual float GetAnchorScale()
        {
            var t = GetLayer(anchorLayer);
            return t is null ? 1f : MathF.Abs(t.LossyScale.X);
        }
    }
}
