/*
 * Builds a Scene2D stage from one description and a list of AddObject commands, then times it in
 * two ways. Setup adds the node creators as components, describes the character, and takes the
 * commands through PrepareResources, Begin and Apply in that order. The nested LeafNode creates
 * the leaves, and its Node holds their per-frame movement. Both benchmarks work on the host and
 * scene that Setup leaves in the fields, and leaf positions carry over from one invocation to the
 * next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Bench;

/// <summary>A stage of 200 objects of 5 leaves each on two layers: one frame of node updates and the draw order, and a whole headless frame.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class Scene2DFrameBench
{
    private HeadlessHost _host = null!;
    private Scene2D _scene = null!;
    private Animator _animator = null!;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        _host.Backend.Record = false;
        var o = new SceneObject("scene");
        _scene = o.AddComponent<Scene2D>();
        o.AddComponent<TransformNode>();
        o.AddComponent<LeafNode>();
        Scene2D.SetScreenSize(540, 960);
        Scene2D.SetLayers([new Scene2D.LayerDescription { name = "back", influence = 0.5f }, new Scene2D.LayerDescription { name = "front" }]);
        var character = new TransformNode.Description { id = "character" };
        // Indices 0, 2 and 4 go to "front" and 1 and 3 to "back", so each object spans both
        // layers. With 200 objects that makes 600 front leaves and 400 back ones to order.
        for (var i = 0; i < 5; i++)
            character.AddChild(new LeafNode.Description { id = "leaf" + i, layer = i % 2 == 0 ? "front" : "back" });
        Scene2D.UpdateDescriptions([character]);

        var commands = new List<Command>();
        // Each command has its own objectID but names the same description, so the objects differ
        // only in identity.
        for (var i = 0; i < 200; i++)
            commands.Add(new Player.Commands.Scene2D.AddObject { objectID = "o" + i, descriptionID = "character" });
        var resources = new ResourcesList();
        _scene.PrepareResources(commands, resources);
        _animator = new Animator();
        _scene.Begin(_animator, commands, resources);
        foreach (var c in commands)
            _scene.Apply(_animator, c, resources);
        _animator.Step(0);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Scene2D update + draw order, 200 objects x 5 leaves")]
    public void UpdateAndDrawOrder()
    {
        // The fixed step of a thirtieth of a second makes each invocation advance the leaves by
        // the same amount, however long the measurement takes.
        _scene.UpdateModule(_animator, 1f / 30f);
        _scene.UpdateDrawOrder();
    }

    [Benchmark(Description = "Headless frame with the scene drawn, 200 objects x 5 leaves")]
    public void WholeFrame()
    {
        _scene.UpdateDrawOrder();
        _host.Step();
    }

    /// <summary>A leaf that draws a quad and moves a little every frame, as an animated picture would.</summary>
    private sealed class LeafNode : Component, Scene2D.INodeCreator
    {
        /// <summary>
        /// One static mesh serves every leaf, so creating a node adds a renderer but no new
        /// geometry.
        /// </summary>
        private static readonly Mesh s_quad = Mesh2D.CreateQuad(20, 20, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);

        protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

        protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

        public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

        public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
        {
        }

        /// <summary>
        /// The cast relies on this creator being registered for its own Description type only. When
        /// the parent yields no transform for the leaf's layer, the result is null and no scene
        /// object is made.
        /// </summary>
        public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
        {
            var d = (Description)description;
            return parent.GetOrAdd(d.layer) is { } t ? new Node(d.id, parent, t) : null;
        }

        public sealed class Description : Scene2D.NodeDescription
        {
            public string? layer;
        }

        private sealed class Node : Scene2D.Node
        {
            private readonly Transform _t;
            private float _phase;

            /// <summary>
            /// The leaf's object joins the layer object's world, becomes its child and copies its
            /// Layer value, so it sits with the layer it was described for.
            /// </summary>
            public Node(string id, TransformNode.Node parent, Transform layer)
                : base(id)
            {
                var o = new SceneObject(id, layer.SceneObject.World);
                o.SetParent(layer.SceneObject);
                o.Layer = layer.SceneObject.Layer;
                o.AddComponent(new MeshRenderer { Mesh = s_quad });
                _t = o.Transform;
                parent.AddChild(this);
            }

            /// <summary>
            /// Changes only Z, while Update rewrites X and Y and keeps Z. Both must hold to this
            /// split, or movement would undo the draw order's depth.
            /// </summary>
            public override void SetDepth(float z) => _t.LocalPosition = _t.LocalPosition with { Z = z };

            public override void Update(float dt)
            {
                // Phase grows without wrapping, and the sine keeps X between -5 and 5. A first
                // step of 1/30 gives sin(0.033) * 5, about 0.17.
                _phase += dt;
                _t.LocalPosition = new Vector3(MathF.Sin(_phase) * 5, 0, _t.LocalPosition.Z);
            }
        }
    }
}
