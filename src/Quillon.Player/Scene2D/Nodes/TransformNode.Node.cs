/*
 * Implements the groups that place scene content. Position, rotation, scale and visibility live in
 * fields and are copied to one transform per layer; setters write the field first and then push it
 * out. Transforms are made on demand: GetOrAdd climbs to the parent group first, so the chain
 * above exists before AddLayerTransform hangs a new one under it with the current values. Colours,
 * variables, animations and updates travel the other way, from a group down through its children.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Scene2DNodes;

public partial class TransformNode
{
    /// <summary>
    /// A group instance. Each layer its content draws on gets its own transform under the parent group's transform
    /// of that layer; all of them carry the group's position, rotation and scale.
    /// </summary>
    public class Node : Scene2D.Node
    {
        protected Vector3 position;
        protected Vector3 rotation;
        /// <summary>
        /// Y holds the value that Scale sets. X and Z are derived from it in ApplyScale, so a
        /// change to Y or flip needs that call afterwards.
        /// </summary>
        protected Vector3 scale = Vector3.One;
        protected bool flip;
        protected readonly Node? parent;
        protected bool visible = true;
        /// <summary>
        /// Keys are compared exactly. AddLayerTransform fills this and Destroy empties it.
        /// </summary>
        protected readonly Dictionary<string, Transform> layers = new(StringComparer.Ordinal);
        protected List<Scene2D.Node>? children;

        public Node(string? id, Node? parent)
            : base(id)
        {
            this.parent = parent;
            // The node enters its parent's list during construction, so a creator must not add it
            // again or it would be listed twice.
            parent?.AddChild(this);
        }

        public Node? Parent => parent;

        public bool Visible => visible;

        public Vector2 Position
        {
            get => new(position.X, position.Y);
            set
            {
                position.X = value.X;
                position.Y = value.Y;
                ApplyPosition();
            }
        }

        public float X
        {
            get => position.X;
            set
            {
                position.X = value;
                ApplyPosition();
            }
        }

        public float Y
        {
            get => position.Y;
            set
            {
                position.Y = value;
                ApplyPosition();
            }
        }

        public float Depth => position.Z;

        /// <summary>Rotation about z in degrees.</summary>
        public float Rotation
        {
            get => rotation.Z;
            set
            {
                rotation.Z = value;
                // Layers made later are not missed: AddLayerTransform reads the same field.
                foreach (var t in layers.Values)
                    t.LocalRotation = value;
            }
        }

        /// <summary>The uniform scale; the x scale follows it, mirrored when flipped.</summary>
        public float Scale
        {
            // Y is read because X turns negative when the group is flipped.
            get => scale.Y;
            set
            {
                scale.Y = value;
                ApplyScale();
            }
        }

        public bool Flip
        {
            get => flip;
            set
            {
                flip = value;
                ApplyScale();
            }
        }

        public IEnumerable<Scene2D.Node> Children => (IEnumerable<Scene2D.Node>?)children ?? Array.Empty<Scene2D.Node>();

        public int ChildCount => children?.Count ?? 0;

        /// <summary>The per-layer transforms by layer name.</summary>
        public IReadOnlyDictionary<string, Transform> LayerTransforms => layers;

        /// <summary>The node just below the top node on the way up: the object root in the scene's tree.</summary>
        public Node Root
        {
            get
            {
                var n = this;
                // Stops at the node whose parent has no parent itself. For the chain top, object,
                // group, a call on the group steps to the object and stops there; a call on the
                // top node returns the top node.
                while (n.parent is { parent: not null })
                    n = n.parent;
                return n;
            }
        }

        /// <summary>The transform for a layer, made (with the chain above it) when missing; none for an empty name or no parent transform.</summary>
        public virtual Transform? GetOrAdd(string? layer)
        {
            if (string.IsNullOrEmpty(layer))
                return null;
            if (layers.TryGetValue(layer, out var existing))
                return existing;
            SceneObject? parentObject = null;
            if (parent != null)
            {
                var pt = parent.GetOrAdd(layer);
                // An override further up can refuse a layer. Nothing is stored on the way back
                // down, so a later call tries again.
                if (pt is null)
                    return null;
                parentObject = pt.SceneObject;
            }
            // Without a parent group the transform has no parent object and takes engine layer 0;
            // otherwise it inherits the parent object's engine layer.
            return AddLayerTransform(layer, parentObject, parentObject?.Layer ?? 0, Id);
        }

        /// <summary>Makes and stores the transform of a layer under a parent object, carrying this group's values.</summary>
        protected Transform AddLayerTransform(string layer, SceneObject? parentObject, int engineLayer, string name)
        {
            // The object stays inactive until its values are set, so it is not active at a default
            // placement first.
            var o = SceneObject.CreateInactive(name, parentObject);
            o.Layer = engineLayer;
            var t = o.Transform;
            t.LocalPosition = position;
            t.LocalRotation = rotation.Z;
            t.LocalScale = scale;
            // Must be stored before the Apply calls, because they write only to transforms in this
            // dictionary. ApplyScale also refreshes the derived X.
            layers[layer] = t;
            ApplyPosition();
            ApplyScale();
            o.SetActive(visible);
            return t;
        }

        /// <summary>The stored transform of a layer only.</summary>
        public Transform? GetLayer(string? layer) =>
            !string.IsNullOrEmpty(layer) && layers.TryGetValue(layer, out var t) ? t : null;

        public virtual void AddChild(Scene2D.Node node) => (children ??= new List<Scene2D.Node>()).Add(node);

        /// <summary>
        /// Only takes the node off the list; destroying it is left to the caller.
        /// </summary>
        public virtual void RemoveChild(Scene2D.Node node) => children?.Remove(node);

        /// <summary>Back to position (0, 0), rotation 0, scale 1, no flip; the depth is kept.</summary>
        public virtual void Reset()
        {
            position.X = 0;
            position.Y = 0;
            ApplyPosition();
            Rotation = 0;
            scale.Y = 1;
            ApplyScale();
            flip = false;
            // X depends on flip, so this second call is what removes the mirroring: for a flipped
            // group X is -1 after the call above and 1 after this one.
            ApplyScale();
        }

        public virtual void ApplyPosition()
        {
            foreach (var t in layers.Values)
                t.LocalPosition = position;
        }

        public virtual void ApplyScale()
        {
            // A scale of 2 gives (2, 2, 1), or (-2, 2, 1) when flipped.
            scale.X = flip ? -scale.Y : scale.Y;
            scale.Z = 1;
            foreach (var t in layers.Values)
                t.LocalScale = scale;
        }

        /// <summary>The direct child made from this description id; an id never interned finds nothing.</summary>
        public Scene2D.Node? FindChild(string? id)
        {
            // Looks the id up without interning it. A negative result means that no node can carry
            // it, so the search ends early.
            var n = InternId(id, false);
            if (n < 0 || children is null)
                return null;
            // Looks at direct children only; with duplicate ids the first in list order wins.
            foreach (var c in children)
            {
                if (c.internedId == n)
                    return c;
            }
            return null;
        }

        /// <summary>The node with this description id here or anywhere below, depth first.</summary>
        public Scene2D.Node? FindNode(string? id)
        {
            var n = InternId(id, false);
            return n < 0 ? null : Find(n);
        }

        /// <summary>
        /// Tests this group before its content, so with duplicate ids a group wins over its
        /// descendants and earlier branches win over later ones.
        /// </summary>
        private Scene2D.Node? Find(int n)
        {
            if (internedId == n)
                return this;
            if (children is null)
                return null;
            foreach (var c in children)
            {
                // A child group tests its own id inside its Find, so only other nodes are compared
                // here.
                if (c is Node g)
                {
                    var hit = g.Find(n);
                    if (hit != null)
                        return hit;
                }
                else if (c.internedId == n)
                {
                    return c;
                }
            }
            return null;
        }

        /// <summary>Destroys and removes every child whose id is not kept; kept groups are pruned below.</summary>
        public void Prune(IReadOnlySet<int> keep)
        {
            if (children is null)
                return;
            // Runs backwards so that RemoveAt does not shift the children still to be visited.
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                // The test is made from the top down: a group that is not kept is destroyed with
                // all its content, even if ids below it are in the set. To keep a nested node, its
                // ancestors' ids must be in the set too.
                if (keep.Contains(c.internedId))
                {
                    (c as Node)?.Prune(keep);
                    continue;
                }
                c.Destroy();
                children.RemoveAt(i);
            }
        }

        public override void SetVisible(bool visible)
        {
            // Remembered so that layers made later start in the same state and Update can skip
            // hidden groups. The children's own flags are not changed.
            this.visible = visible;
            foreach (var t in layers.Values)
                t.SceneObject.SetActive(visible);
        }

        public override void SetDepth(float z)
        {
            position.Z = z;
            ApplyPosition();
        }

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            if (children is null)
                return;
            foreach (var c in children)
                c.SetLayerColor(layer, colour, saturation);
        }

        public override void Animate(string name, float t)
        {
            if (children is null)
                return;
            foreach (var c in children)
                c.Animate(name, t);
        }

        public override void SetVariables(IReadOnlyDictionary<string, string> variables)
        {
            if (children is null)
                return;
            foreach (var c in children)
                c.SetVariables(variables);
        }

        public override void Update(float dt)
        {
            // A hidden group holds back updates for its whole sub-tree, and the time that passes
            // meanwhile is not delivered later.
            if (!visible || children is null)
                return;
            foreach (var c in children)
                c.Update(dt);
        }

        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            var any = false;
            if (children is null)
                return false;
            foreach (var c in children)
            {
                if (!c.TryGetBounds(out var b))
                    continue;
                // The first box found replaces the default value instead of being merged with it.
                // Boxes spanning x 4 to 6 and 8 to 9 give 4 to 9, with the origin left out.
                bounds = any ? bounds.Encapsulate(b) : b;
                any = true;
            }
            return any;
        }

        public override bool HitTest(Vector2 worldPoint)
        {
            if (children is null)
                return false;
            foreach (var c in children)
            {
                if (c.HitTest(worldPoint))
                    return true;
            }
            return false;
        }

        public override IReadOnlyList<string>? GetLayers()
        {
            if (children is null)
                return null;
            // Names are collected in first-seen order without duplicates: children reporting a, b
            // and b, c give a, b, c. Null means that no child reported a list.
            List<string>? result = null;
            foreach (var c in children)
            {
                var names = c.GetLayers();
                if (names is null)
                    continue;
                result ??= new List<string>();
                foreach (var n in names)
                {
                    if (!result.Contains(n))
                        result.Add(n);
                }
            }
            return result;
        }

        /// <summary>
        /// Does not take this node off its parent's list; the caller does that, as Prune does.
        /// </summary>
        public override void Destroy()
        {
            SetVisible(false);
            if (children != null)
            {
                // Walks a copy, so a child that removes itself from the list while being destroyed
                // does not break the loop. Children go before the layer transforms because their
                // objects hang under them.
                foreach (var c in children.ToArray())
                    c.Destroy();
                children.Clear();
            }
            foreach (var t in layers.Values)
            {
                t.SceneObject.SetActive(false);
                SceneObject.Destroy(t.SceneObject);
            }
            layers.Clear();
        }
    }
}
