using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>Base of the node types that act on a DragonBones node of the same object: no children, registered while enabled.</summary>
public abstract class DragonbonesHelperNodeType<TDescription> : Component, Scene2D.INodeCreator
    where TDescription : Scene2D.NodeDescription
{
    protected override void OnEnable() => Scene2D.RegisterNode<TDescription>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<TDescription>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public virtual void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent) =>
        description is TDescription d ? Create(resources, d, parent) : null;

    protected abstract Scene2D.Node? Create(IResourcesListR resources, TDescription description, TransformNode.Node parent);

    /// <summary>The DragonBones node with this id in the tree under root, or none.</summary>
    public static DragonbonesNode.Node? Find(TransformNode.Node root, string? id) => root.FindNode(id) as DragonbonesNode.Node;

    /// <summary>A leaf under its parent group that keeps its description and the object's root group, where it looks for its target.</summary>
    public abstract class TargetingNode : Scene2D.Node
    {
        protected readonly TDescription description;
        protected readonly TransformNode.Node root;

        protected TargetingNode(TDescription description, TransformNode.Node parent)
            : base(description.id)
        {
            this.description = description;
            root = parent.Root;
            parent.AddChild(this);
        }
    }
}

/// <summary>The DragonBones anchor node type: a group that follows one bone of a DragonBones node.</summary>
public class DragonbonesAnchorNode : DragonbonesHelperNodeType<DragonbonesAnchorNode.Description>
{
    protected override Scene2D.Node? Create(IResourcesListR resources, Description d, TransformNode.Node parent) =>
        new Node(d.id, parent, d.bone, d.dragonbonesID) { Scale = d.scale };

    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public string? dragonbonesID;
        public string? bone;
        public float scale = 1f;
    }

    /// <summary>An anchor at the world position of a bone; (0, 0) until the target exists.</summary>
    public class Node : AnchorNode.Node
    {
        protected readonly string? bone;
        protected readonly string? targetId;
        protected DragonbonesNode.Node? target;

        public Node(string? id, TransformNode.Node parent, string? bone, string? targetId)
            : base(id, parent, null)
        {
            this.bone = bone;
            this.targetId = targetId;
        }

        public DragonbonesNode.Node? Target => target ??= Find(Root, targetId);

        public override Vector2 GetAnchorPosition() => Target?.GetBonePosition(bone) ?? Vector2.Zero;
    }
}

/// <summary>The DragonBones skin node type: puts the default skin of another loaded set on a DragonBones node when shown.</summary>
public class DragonbonesSkinNode : DragonbonesHelperNodeType<DragonbonesSkinNode.Description>
{
    public override void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        if (description is Description d)
            resources.Add<DragonbonesNode.LoadableData>(DragonbonesNode.Keys(d.path, d.atlasPaths));
    }

    protected override Scene2D.Node? Create(IResourcesListR resources, Description d, TransformNode.Node parent)
    {
        var data = resources.Get<DragonbonesNode.DragonBonesData>(DragonbonesNode.Keys(d.path, d.atlasPaths));
        return data is null ? null : new Node(d, data, parent);
    }

    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public string? dragonbonesID;
        public string? path;
        public string[]? atlasPaths;
    }

    public class Node : TargetingNode
    {
        protected readonly DragonbonesNode.DragonBonesData data;
        protected bool visible;

        public Node(Description description, DragonbonesNode.DragonBonesData data, TransformNode.Node parent)
            : base(description, parent)
        {
            this.data = data;
            SetVisible(true);
        }

        public bool Visible => visible;

        public override void SetVisible(bool visible)
        {
            if (visible == this.visible)
                return;
            this.visible = visible;
            if (visible)
                Find(root, description.dragonbonesID)?.ReplaceSkin(data);
        }
    }
}
