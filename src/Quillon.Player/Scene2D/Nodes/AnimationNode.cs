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

    public class Node(Description description, TransformNode.Node parent) : SpineNode.ActingNode(description.id, description.targetID, parent)
    {
        protected override void Act(SpineNode.Node target) =>
            target.PlayOnTrack(description.animation, description.track, description.weight, description.speed, description.mix, description.loop);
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
