/*
 * Gives scene tests a simple leaf node whose state can be inspected. The component registers
 * itself for its description type while enabled; the scene then asks it for child descriptions,
 * resources and nodes. A created node owns one scene object with a coloured quad under its layer's
 * transform, and joins its parent group. Later calls move or hide that object, or are merely
 * recorded for assertions.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>A leaf node type for tests: a w x h rectangle on one layer, bottom-left at the node's origin, that records what it is told.</summary>
public sealed class BoxNode : Component, Scene2D.INodeCreator
{
    /// <summary>Set to make the next Create throw.</summary>
    public Func<Description, bool>? Fails { get; set; }

    /// <summary>
    /// Description ids in creation order. A call that throws on purpose or finds no layer adds
    /// nothing.
    /// </summary>
    public List<string> Created { get; } = new();

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    /// <summary>
    /// Null marks a leaf: there are no children, whatever the variables say.
    /// </summary>
    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        // Boxes without an asset request nothing, so most tests need no resources.
        if (description is Description { asset: { } asset })
            resources.Add<TextAsset>(asset);
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        var d = (Description)description;
        // The predicate is asked on each call while it is set, and before anything is built, so a
        // failure leaves no half-made node behind.
        if (Fails?.Invoke(d) == true)
            throw new InvalidOperationException("box failed on purpose");
        var t = parent.GetOrAdd(d.layer);
        // Without a transform for the layer there is nowhere to put the box, and null tells the
        // caller that no node was made.
        if (t is null)
            return null;
        Created.Add(d.id);
        return new Node(d, parent, t);
    }

    public sealed class Description : Scene2D.NodeDescription
    {
        public string? layer;
        public float w = 10;
        public float h = 10;
        public string? asset;
        public Color colour = Color.White;
    }

    public sealed class Node : Scene2D.Node
    {
        private readonly Description _d;
        private readonly SceneObject _object;
        private readonly MeshRenderer _renderer;

        public Node(Description d, TransformNode.Node parent, Transform layerTransform)
            : base(d.id)
        {
            _d = d;
            _object = new SceneObject("box " + d.id, layerTransform.SceneObject.World);
            _object.SetParent(layerTransform.SceneObject);
            // The layer is copied explicitly from the parent object, as a separate step from
            // parenting.
            _object.Layer = layerTransform.SceneObject.Layer;
            // The zero pivot puts the bottom-left corner at the node's origin, so a box of 200 x
            // 200 covers 0 to 200 on both axes.
            var mesh = Mesh2D.CreateQuad(d.w, d.h, Vector2.Zero, Vector2.Zero, Vector2.One);
            mesh.Colors = [d.colour, d.colour, d.colour, d.colour];
            _renderer = _object.AddComponent(new MeshRenderer { Mesh = mesh });
            // Joins the group, which lets FindNode on the object's root reach this box.
            parent.AddChild(this);
        }

        public SceneObject Object => _object;

        public MeshRenderer Renderer => _renderer;

        public float Depth => _object.Transform.LocalPosition.Z;

        /// <summary>
        /// The last tint received for this box's layer. It is stored and not applied to the mesh,
        /// so the quad is drawn in the description's own colour.
        /// </summary>
        public Color Colour { get; private set; } = Color.White;

        public float Saturation { get; private set; } = 1;

        public List<string> Calls { get; } = new();

        public bool Destroyed { get; private set; }

        public override void SetDepth(float z)
        {
            // Changes z alone; x and y keep their values.
            var p = _object.Transform.LocalPosition;
            _object.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public override void SetVisible(bool visible) => _object.SetActive(visible);

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            // A tint for another layer is ignored, so Colour and Saturation keep their last
            // values.
            if (layer != _d.layer)
                return;
            Colour = colour;
            Saturation = saturation;
        }

        /// <summary>
        /// Progress is logged with at most two decimals: 0.256 becomes 0.26 and 0.5 stays 0.5.
        /// </summary>
        public override void Animate(string name, float t) => Calls.Add($"animate {name} {t:0.##}");

        /// <summary>
        /// Sorted by key so that the text doesn't depend on dictionary order: b=2 and a=1 give
        /// "vars a=1,b=2".
        /// </summary>
        public override void SetVariables(IReadOnlyDictionary<string, string> variables) =>
            Calls.Add("vars " + string.Join(",", variables.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value)));

        public override void Update(float dt) => Calls.Add("update");

        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = _renderer.WorldBounds;
            return true;
        }

        /// <summary>
        /// Tests the point against the local rectangle through the object's transform, so moves and
        /// scaling of its parents count.
        /// </summary>
        public override bool HitTest(Vector2 worldPoint) =>
            Scene2D.HitsLocalRect(_object.Transform, _renderer.LocalBounds, worldPoint, out _);

        public override IReadOnlyList<string>? GetLayers() => _d.layer is null ? null : [_d.layer];

        public override void Destroy()
        {
            // The flag outlives the scene object, so a test holding the node can still ask what
            // became of it.
            Destroyed = true;
            SceneObject.Destroy(_object);
        }
    }
}
