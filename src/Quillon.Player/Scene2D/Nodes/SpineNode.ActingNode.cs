namespace Quillon.Player.Scene2DNodes;

public partial class SpineNode
{
    /// <summary>
    /// A leaf that acts on a skeleton node of its object, found by id from the object's root group each time the
    /// leaf becomes visible. The first showing happens while it is built, so the skeleton must come earlier.
    /// </summary>
    public abstract class ActingNode : Scene2D.Node
    {
        protected readonly string? targetId;
        protected readonly TransformNode.Node root;
        protected bool visible;

        protected ActingNode(string? id, string? targetId, TransformNode.Node parent)
            : base(id)
        {
            this.targetId = targetId;
            root = parent.Root;
            parent.AddChild(this);
            SetVisible(true);
        }

        /// <summary>What showing does to the skeleton node.</summary>
        protected abstract void Act(Node target);

        public override void SetVisible(bool visible)
        {
            if (visible == this.visible)
                return;
            this.visible = visible;
            if (visible && root.FindNode(targetId) is Node target)
                Act(target);
        }
    }
}
