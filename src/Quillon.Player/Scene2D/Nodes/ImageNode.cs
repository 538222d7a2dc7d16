using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The image node type: one picture of a given size on one layer, drawn with one of fourteen blend modes,
/// tinted by the layer colour with a saturation control, and hit by the alpha of the pixel under the finger.
/// </summary>
public partial class ImageNode : Component, Scene2D.INodeCreator
{
    /// <summary>Name of the sprite shader images draw with.</summary>
    public const string ShaderName = "Scene2D/Image";

    /// <summary>Images keep this many loaded pictures across states.</summary>
    public const int RetainedTextures = 3;

    private Shader? _shader;
    private float? _blendZOffset;

    /// <summary>The sprite shader; by default the scene's image shader.</summary>
    public Shader? Shader
    {
        get => _shader ??= Shader.Find(ShaderName);
        set => _shader = value;
    }

    /// <summary>How far in front of the first pass the second pass of a two-pass mode sits.</summary>
    public float BlendZOffset
    {
        get => _blendZOffset ?? Scene2D.BlendZOffset;
        set => _blendZOffset = value;
    }

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        resources.SetCacheCapacity<LoadableTexture2D>(RetainedTextures);
        if (description is Description { path: { Length: > 0 } path })
            resources.Add<LoadableTexture2D>(path);
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var layer = parent.GetOrAdd(d.layer);
        if (layer is null)
            return null;
        var texture = string.IsNullOrEmpty(d.path) ? Texture2D.White : resources.Get<Texture2D>(d.path);
        if (texture is null || Shader is not { } shader)
            return null;
        texture.WrapMode = TextureWrapMode.Clamp;

        var (first, second) = PassesOf(d.blendMode);
        var material = new Material(shader);
        first?.ApplyTo(material);
        // The material carries the colour (the shader takes only alpha from the sprite's colour), so it starts
        // as the untinted colour of the description.
        material.Color = new Color(d.r, d.g, d.b, 1f);

        var sprite = Sprite.Whole(texture);
        var colour = new Color(d.r, d.g, d.b, d.a);
        var o = new SceneObject(d.id, layer.SceneObject.World);
        o.SetParent(layer.SceneObject);
        o.Layer = layer.SceneObject.Layer;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = colour;
        renderer.Material = material;
        var size = sprite.Size;
        o.Transform.LocalScale = new Vector3(d.w / size.X, d.h / size.Y, 1f);
        o.Transform.LocalPosition = new Vector3(d.x, d.y, 0f);

        if (second is { } pass)
        {
            var material2 = new Material(shader);
            pass.ApplyTo(material2);
            material2.Color = material.Color;
            var o2 = new SceneObject(d.id + "_add_blend", o.World);
            o2.SetParent(o);
            o2.Layer = o.Layer;
            var r2 = o2.AddComponent<SpriteRenderer>();
            r2.Sprite = sprite;
            r2.Color = colour;
            r2.Material = material2;
            o2.Transform.LocalPosition = new Vector3(0f, 0f, -BlendZOffset);
        }
        return new Node(d.id, parent, o, d);
    }
}
