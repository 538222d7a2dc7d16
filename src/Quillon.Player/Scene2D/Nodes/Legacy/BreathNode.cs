using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes.Legacy;

/// <summary>
/// The breath node type: gives an image of the same object a breathing distortion, a heightmap-driven shader
/// whose four offset pairs move with sine waves. It draws nothing itself.
/// </summary>
public class BreathNode : Component, Scene2D.INodeCreator
{
    /// <summary>Name of the breathing shader.</summary>
    public const string ShaderName = "Scene2D/Breath";

    private Shader? _shader;

    /// <summary>The breath shader; by default the scene's breathing shader.</summary>
    public Shader? Shader
    {
        get => _shader ??= Shader.Find(ShaderName);
        set => _shader = value;
    }

    /// <summary>The source of the phases each node starts with.</summary>
    public IRandomSource Random { get; set; } = SystemRandomSource.Current;

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        if (description is Description { heightmap: { Length: > 0 } path })
            resources.Add<LoadableTexture2D>(path);
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d || string.IsNullOrEmpty(d.heightmap))
            return null;
        var heightmap = resources.Get<Texture2D>(d.heightmap);
        if (heightmap is null)
            return null;
        heightmap.WrapMode = TextureWrapMode.Clamp;
        var phases = new Vector4(Random.Range(0, 10), Random.Range(0, 10), Random.Range(0, 10), Random.Range(0, 10));
        var node = new Node(d.id, parent, d, heightmap, Shader, phases);
        node.SetVisible(true);
        return node;
    }

    /// <summary>The target image, its heightmap and four channels of weights and speeds.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Id of the image node to affect.</summary>
        public string? target;

        /// <summary>Asset path of the heightmap picture.</summary>
        public string? heightmap;
        public float weightRX;
        public float weightRY;
        public float speedR = 1f;
        public float weightGX;
        public float weightGY;
        public float speedG = 1f;
        public float weightBX;
        public float weightBY;
        public float speedB = 1f;
        public float weightAX;
        public float weightAY;
        public float speedA = 1f;
    }

    /// <summary>A breath instance: attaches to its target image once it exists and moves the offsets every frame.</summary>
    public class Node : Scene2D.Node
    {
        public const string HeightTextureProperty = "_HeightTex";
        public const string OffsetRGProperty = "_OffsetRG";
        public const string OffsetBAProperty = "_OffsetBA";

        protected readonly Description description;
        protected readonly TransformNode.Node root;
        protected IReadOnlyList<Material>? materials;
        protected readonly Texture heightmapTexture;
        protected readonly Shader? shader;
        protected readonly Vector4 weightsRG;
        protected readonly Vector4 weightsBA;
        protected readonly Vector4 phases;
        protected readonly Vector4 speeds;
        protected float elapsed;

        public Node(string? id, TransformNode.Node parent, Description description, Texture heightmap, Shader? shader, Vector4 phases)
            : base(id)
        {
            this.description = description;
            root = parent.Root;
            heightmapTexture = heightmap;
            this.shader = shader;
            this.phases = phases;
            weightsRG = new Vector4(description.weightRX, description.weightRY, description.weightGX, description.weightGY);
            weightsBA = new Vector4(description.weightBX, description.weightBY, description.weightAX, description.weightAY);
            speeds = 2f * new Vector4(description.speedR, description.speedG, description.speedB, description.speedA);
            parent.AddChild(this);
        }

        /// <summary>The target's materials once attached; none before.</summary>
        public IReadOnlyList<Material>? Materials => materials;

        public override void SetVisible(bool visible)
        {
            // Keeps trying on every show until the target image exists.
            if (!visible || materials != null)
                return;
            if (root.FindNode(description.target) is not ImageNode.Node target)
                return;
            target.ReplaceShader(shader);
            materials = target.GetMaterials();
            foreach (var m in materials)
                m.SetTexture(HeightTextureProperty, heightmapTexture);
        }

        public override void Update(float dt)
        {
            if (materials is null)
                return;
            elapsed += dt;
            var s = new Vector4(
                MathF.Sin(phases.X + elapsed * speeds.X),
                MathF.Sin(phases.Y + elapsed * speeds.Y),
                MathF.Sin(phases.Z + elapsed * speeds.Z),
                MathF.Sin(phases.W + elapsed * speeds.W));
            var rg = s * weightsRG;
            var ba = s * weightsBA;
            foreach (var m in materials)
            {
                m.SetVector(OffsetRGProperty, rg);
                m.SetVector(OffsetBAProperty, ba);
            }
        }
    }
}
