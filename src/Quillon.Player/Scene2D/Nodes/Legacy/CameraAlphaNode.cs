using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes.Legacy;

/// <summary>The camera-alpha node type: fades images of the same object in or out with the camera's zoom.</summary>
public class CameraAlphaNode : Component, Scene2D.INodeCreator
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
        var node = new Node(d.id, parent, d);
        node.SetVisible(true);
        return node;
    }

    /// <summary>
    /// The share of the way from the first zoom to the second, 0..1. Equal zooms make a step: 1 at or past the
    /// zoom, 0 below it.
    /// </summary>
    public static float ZoomFactor(float zoom, float from, float to)
    {
        if (from == to)
            return zoom >= to ? 1f : 0f;
        var k = (zoom - from) / (to - from);
        return float.IsNaN(k) ? 0f : Math.Clamp(k, 0f, 1f);
    }

    /// <summary>The target images and the alphas at two camera zooms.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Ids of images, or of groups whose direct image children are affected.</summary>
        public List<string>? targets;
        public float scaleFrom;
        public float scaleAlphaFrom;
        public float scaleTo;
        public float scaleAlphaTo;
    }

    /// <summary>A camera-alpha instance: every frame gives its target images the alpha of the current zoom.</summary>
    public class Node : Scene2D.Node
    {
        protected List<ImageNode.Node>? targets;
        protected readonly Description description;
        protected readonly TransformNode.Node root;

        public Node(string? id, TransformNode.Node parent, Description description)
            : base(id)
        {
            this.description = description;
            root = parent.Root;
            parent.AddChild(this);
        }

        /// <summary>The alpha the targets get at a camera zoom.</summary>
        public float AlphaAt(float zoom)
        {
            var d = description;
            return d.scaleAlphaFrom + (d.scaleAlphaTo - d.scaleAlphaFrom) * ZoomFactor(zoom, d.scaleFrom, d.scaleTo);
        }

        public override void SetVisible(bool visible)
        {
            targets = null;
            Update(0);
        }

        public override void SetVariables(IReadOnlyDictionary<string, string> variables)
        {
            targets = null;
            Update(0);
        }

        public override void Update(float dt)
        {
            var alpha = AlphaAt(root.Parent?.Scale ?? 1f);
            foreach (var image in Targets())
            {
                foreach (var m in image.GetMaterials())
                {
                    var c = m.Color;
                    m.Color = new Color(c.R, c.G, c.B, alpha);
                }
            }
        }

        private List<ImageNode.Node> Targets()
        {
            if (targets != null)
                return targets;
            targets = new List<ImageNode.Node>();
            if (description.targets is null)
                return targets;
            foreach (var id in description.targets)
            {
                switch (root.FindNode(id))
                {
                    case ImageNode.Node image:
                        targets.Add(image);
                        break;
                    case TransformNode.Node group:
                        foreach (var child in group.Children)
                        {
                            if (child is ImageNode.Node img)
                                targets.Add(img);
                        }
                        break;
                }
            }
            return targets;
        }
    }
}
