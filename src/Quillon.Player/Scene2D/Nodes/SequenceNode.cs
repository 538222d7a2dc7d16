/*
 * Plays child nodes as a flip-book. GetChildDescriptions hands out the frames' contents to be
 * built as children, and Create makes the Node that times them. That node works on the
 * description's own frame list, matching a frame to its child by id, so the ids must agree. Update
 * moves the elapsed time on, hides the children and shows the one whose slot is due.
 */
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>The sequence node type: a flip-book group whose children are frames shown one at a time.</summary>
public partial class SequenceNode : Component, Scene2D.INodeCreator
{
    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables)
    {
        if (description is not Description { frames: { } frames })
            return null;
        var list = new List<Scene2D.NodeDescription>(frames.Count);
        foreach (var f in frames)
        {
            // A frame without content gives no child, yet its delay still counts in the node's
            // timing and appears as a gap.
            if (f?.node != null)
                list.Add(f.node);
        }
        return list;
    }

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent) =>
        description is Description d ? new Node(d.id, parent, d.frames, d.loop) : null;

    /// <summary>Frames shown in turn, each for its delay, once or in a loop.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public List<Frame> frames = new();
        public bool loop = true;

        /// <summary>Appends a frame.</summary>
        public Description AddFrame(Scene2D.NodeDescription node, float delay)
        {
            (frames ??= new List<Frame>()).Add(new Frame { node = node, delay = delay });
            return this;
        }
    }

    /// <summary>One frame: its content and how long it stays on screen, in seconds.</summary>
    [BinaryRecord]
    public class Frame
    {
        public Scene2D.NodeDescription? node;
        public float delay;
    }

    /// <summary>A sequence instance: hides every frame but the one whose time slot holds the elapsed time.</summary>
    public class Node : TransformNode.Node
    {
        protected bool sequenceVisible = true;
        protected readonly List<Frame> frames;
        protected float elapsed;
        protected readonly float totalDuration;
        protected readonly bool loop;

        public Node(string? id, TransformNode.Node? parent, List<Frame>? frames, bool loop)
            : base(id, parent)
        {
            this.frames = frames ?? new List<Frame>();
            this.loop = loop;
            foreach (var f in this.frames)
                totalDuration += f?.delay ?? 0f;
            SetVisible(true);
        }

        public float Elapsed => elapsed;

        public float TotalDuration => totalDuration;

        public bool SequenceVisible => sequenceVisible;

        public override void AddChild(Scene2D.Node node)
        {
            base.AddChild(node);
            // A new child starts hidden, and Update shows it when its frame is due; otherwise
            // frames would appear together until then.
            node.SetVisible(false);
        }

        public override void SetVisible(bool visible)
        {
            base.SetVisible(visible);
            sequenceVisible = visible;
            // A one-shot sequence starts again whenever it is shown or hidden.
            if (!loop)
                elapsed = 0;
        }

        public override void Update(float dt)
        {
            elapsed += dt;
            if (loop)
            {
                // Guards the division below against a total of zero or nearly zero.
                if (totalDuration < 0.001f)
                    elapsed = 0;
                else
                    elapsed = Math.Clamp(elapsed - totalDuration * MathF.Floor(elapsed / totalDuration), 0f, totalDuration);
            }
            foreach (var c in Children)
                c.SetVisible(false);
            var start = 0f;
            foreach (var f in frames)
            {
                var delay = f?.delay ?? 0f;
                // A slot includes its start but not its end: with delays 0.5 and 1, a time of 0.5
                // belongs to the second frame. A zero delay never matches, and a one-shot sequence
                // past its total matches nothing, so its children stay hidden.
                if (start <= elapsed && elapsed < start + delay)
                {
                    // A null frame cannot get here, because its delay counts as 0 and an empty
                    // slot holds no time.
                    FindChild(f!.node?.id)?.SetVisible(true);
                    return;
                }
                start += delay;
            }
        }
    }
}
