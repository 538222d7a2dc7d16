using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The scrolling image node type: an ordinary image given a shader whose texture coordinates flow at a
/// constant speed, with a perspective that narrows the picture toward one edge and a repeat factor.
/// </summary>
public partial class ImageScrollNode : Component, Scene2D.INodeCreator
{
    /// <summary>Name of the scrolling shader.</summary>
    public const string ShaderName = "Scene2D/ImageScroll";

    private Shader? _shader;
    private ImageNode? _imageNode;

    /// <summary>The scroll shader; by default the scene's scrolling image shader.</summary>
    public Shader? Shader
    {
        get => _shader ??= Shader.Find(ShaderName);
        set => _shader = value;
    }

    /// <summary>The image node type that builds the picture; by default the one on the same object, else a private one.</summary>
    public ImageNode ImageNodeType
    {
        get => _imageNode ??= SceneObject?.GetComponent<ImageNode>() ?? new ImageNode();
        set => _imageNode = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description) =>
        ImageNodeType.CollectResources(resources, description);

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var built = ImageNodeType.Create(resources, description, parent);
        if (built is null)
            return null;
        parent.RemoveChild(built);
        if (built is not ImageNode.Node image)
        {
            built.Destroy();
            return null;
        }
        image.ReplaceShader(Shader);
        var materials = image.GetMaterials();
        var scaleX = MinimumMagnitude(d.scalex);
        var scaleY = MinimumMagnitude(d.scaley);
        var perspective = Perspective(d.perspx, d.perspy);
        foreach (var m in materials)
        {
            m.SetVector(Node.PerspectiveProperty, perspective);
            m.SetVector(Node.ScaleProperty, new Vector4(scaleX, scaleY, 0, 0));
        }
        return new Node(d.id, image, parent, materials, new Vector2(d.speedx, d.speedy));
    }

    /// <summary>A repeat factor never reaches zero: below 0.001 in size it becomes 0.001 with its sign (0 counts as positive).</summary>
    public static float MinimumMagnitude(float v) =>
        MathF.Abs(v) >= 0.001f ? v : v < 0 ? -0.001f : 0.001f;

    /// <summary>The four perspective factors: bottom, left, top and right edge widths.</summary>
    public static Vector4 Perspective(float perspx, float perspy) => new(
        perspy < 0 ? 1 + perspy : 1,
        perspx < 0 ? 1 + perspx : 1,
        perspy > 0 ? 1 - perspy : 1,
        perspx > 0 ? 1 - perspx : 1);

    /// <summary>An image with scrolling texture coordinates.</summary>
    [BinaryRecord]
    public class Description : ImageNode.Description
    {
        /// <summary>Texture widths per second.</summary>
        public float speedx;

        /// <summary>Texture heights per second.</summary>
        public float speedy;
        public float perspx;
        public float perspy;
        public float scalex = 1f;
        public float scaley = 1f;
    }

    /// <summary>A scrolling image instance: wraps the image and moves its texture offset every frame.</summary>
    public class Node : Scene2D.Node
    {
        public const string PerspectiveProperty = "_Perspective";
        public const string ScaleProperty = "_Scale";
        public const string OffsetProperty = "_Offset";

        protected readonly ImageNode.Node image;
        protected readonly IReadOnlyList<Material> materials;
        protected readonly Vector2 speed;
        protected readonly string offsetPropertyId = OffsetProperty;
        protected float elapsed;

        public Node(string? id, ImageNode.Node image, TransformNode.Node parent, IReadOnlyList<Material> materials, Vector2 speed)
            : base(id)
        {
            this.image = image;
            this.materials = materials;
            this.speed = speed;
            parent.AddChild(this);
        }

        public ImageNode.Node Image => image;

        public IReadOnlyList<Material> Materials => materials;

        public override void SetDepth(float z) => image.SetDepth(z);

        public override void SetVisible(bool visible) => image.SetVisible(visible);

        public override bool TryGetBounds(out Bounds bounds) => image.TryGetBounds(out bounds);

        public override bool HitTest(Vector2 worldPoint) => image.HitTest(worldPoint);

        public override IReadOnlyList<string>? GetLayers() => image.GetLayers();

        public override void Destroy() => image.Destroy();

        public override void Update(float dt)
        {
            // Counted while hidden too, so the phase carries on.
            elapsed += dt;
            var offset = new Vector4(Frac(elapsed * speed.X), Frac(elapsed * speed.Y), 0, 0);
            foreach (var m in materials)
                m.SetVector(offsetPropertyId, offset);
        }

        private static float Frac(float v) => Math.Clamp(v - MathF.Floor(v), 0f, 1f);
    }
}
