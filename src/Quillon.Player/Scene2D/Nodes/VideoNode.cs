using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Video;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The video node type: plays a video on a quad on one layer, looping or once, tinted, with an optional alpha
/// picture beside or below the colour picture. The quad is built once the player knows the video's size.
/// </summary>
public partial class VideoNode : Component, Scene2D.INodeCreator
{
    /// <summary>Name of the shader videos draw with.</summary>
    public const string ShaderName = "Scene2D/Video";

    public const string SeparateAlphaKeyword = "SEPARATE_ALPHA";
    public const string AlphaOffsetProperty = "_AlphaOffset";

    private Shader? _shader;

    /// <summary>The video shader; by default the scene's video shader.</summary>
    public Shader? Shader
    {
        get => _shader ??= Shader.Find(ShaderName);
        set => _shader = value;
    }

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    /// <summary>Looping videos are held in memory; single plays stream from a local file when there is one.</summary>
    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        if (description is not Description { path: { Length: > 0 } path } d)
            return;
        if (d.loop)
            resources.Add<LoadableVideo>(path);
        else
            resources.Add<StreamableVideo>(path);
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var layer = parent.GetOrAdd(d.layer);
        if (layer is null || string.IsNullOrEmpty(d.path))
            return null;
        if (resources.Get<VideoData>(d.path) is not { } data || Shader is not { } shader)
            return null;
        var quad = new SceneObject(d.id ?? "", layer.SceneObject.World);
        quad.SetParent(layer.SceneObject);
        quad.Layer = layer.SceneObject.Layer;

        var material = new Material(shader);
        material.SetInt(Material.SrcBlendProperty, 5);
        material.SetInt(Material.DstBlendProperty, 10);
        material.SetInt(Material.BlendOpProperty, 0);
        switch (d.separateAlpha)
        {
            case SeparateAlpha.AlphaOnBottom:
                material.EnableKeyword(SeparateAlphaKeyword);
                material.SetVector(AlphaOffsetProperty, new System.Numerics.Vector4(1f, 0.5f, 0f, 0.5f));
                break;
            case SeparateAlpha.AlphaOnRight:
                material.EnableKeyword(SeparateAlphaKeyword);
                material.SetVector(AlphaOffsetProperty, new System.Numerics.Vector4(0.5f, 1f, 0.5f, 0f));
                break;
        }

        var player = new NativeVideoPlayer();
        Node? node = null;
        void Ready() => node?.OnVideoLoad();
        var started = data.HasPath ? player.Load(data.Path, d.loop, Ready) : player.Load(data.Bytes, d.loop, Ready);
        if (!started)
        {
            SceneObject.Destroy(quad);
            return null;
        }
        player.Play();
        node = new Node(d.id, parent, quad, material, player, d);
        return node;
    }
}
