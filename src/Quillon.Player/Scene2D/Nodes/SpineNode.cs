using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The skeleton node type: a skeleton file with its atlas on one layer, with skins, scrubbed and free-running
/// animations on track 0 and animations on any track for the animation node. The skeleton advances and draws
/// itself every frame.
/// </summary>
public partial class SpineNode : Component, Scene2D.INodeCreator
{
    /// <summary>Skeletons keep this many loaded assets across states.</summary>
    public const int RetainedSkeletons = 3;

    private Shader? _shader;

    /// <summary>The shader of the atlas materials; by default the sprite shader (texture, vertex colour, colour, saturation).</summary>
    public Shader? Shader
    {
        get => _shader ??= Shader.Find(BuiltinShaders.Sprite);
        set => _shader = value;
    }

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        resources.SetCacheCapacity<LoadableData>(RetainedSkeletons);
        LoadableData.shader = Shader;
        if (description is Description d)
            resources.Add<LoadableData>(d.path ?? "", [d.atlasPath ?? ""]);
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var layer = parent.GetOrAdd(d.layer);
        if (layer is null)
            return null;
        var asset = resources.Get<SkeletonDataAsset>(d.path ?? "", [d.atlasPath ?? ""]);
        if (asset is null)
            return null;
        var materials = asset.AtlasAssets.SelectMany(a => a.Materials).ToList();
        SceneObject o;
        try
        {
            o = SkeletonAnimation.NewObject(asset, d.id ?? "", layer.SceneObject.World);
        }
        catch (Exception e)
        {
            Log.Error($"Unable to create spine skeleton {d.path}: {e.Message}");
            return null;
        }
        o.SetParent(layer.SceneObject);
        o.Layer = layer.SceneObject.Layer;
        var node = new Node(d.id, parent, o, materials, d);
        if (!string.IsNullOrEmpty(d.skin))
            node.SetSkin(d.skin);
        if (!string.IsNullOrEmpty(d.animation))
            node.Animate(d.animation, -1);
        return node;
    }
}
