using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>Plays an animation on a track of a skeleton node of the same object each time it is shown.</summary>
public class AnimationNode : Component, Scene2D.INodeCreator
{
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Id of the skeleton node.</summary>
        public string? targetID;

        public string? animation;
        public int track;

        /// <summary>Passed on; the skeleton node does not apply it.</summary>
        public float weight = 1f;

        /// <summary>Time scale of the track entry.</summary>
        public float speed = 1f;

        /// <summary>Mix duration of the track entry, seconds.</summary>
        public float mix;

        public bool loop = true;
    }

    public class Node : Scene2D.Node
    {
        protected readonly Description description;
        protected readonly TransformNode.Node root;
        protected bool visible;

        public Node(Description description, TransformNode.Node parent)
            : base(description.id)
        {
            this.description = description;
            root = parent.Root;
            parent.AddChild(this);
            SetVisible(true);
        }

        public override void SetVisible(bool visible)
        {
            if (visible == this.visible)
                return;
            this.visible = visible;
            if (visible && root.FindNode(description.targetID) is SpineNode.Node target)
            {
                var d = description;
                target.PlayOnTrack(d.animation, d.track, d.weight, d.speed, d.mix, d.loop);
            }
        }
    }

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent) =>
        description is Description d ? new Node(d, parent) : null;
}
