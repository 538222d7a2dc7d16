using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Skeletal.DragonBones;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The DragonBones node type: one armature of a loaded skeleton under its layer transform, playing free-running
/// or scrubbed animations, with slot displays chosen by other nodes, skins replaced, bones dragged by the
/// pointer that spring back, and a hit test on drawn pixels.
/// </summary>
public partial class DragonbonesNode : Component, Scene2D.INodeCreator
{
    private Shader? _shader;

    /// <summary>The shader of the atlas materials (main texture, colour, "SATURATION" with "_Saturation"); by default the sprite shader.</summary>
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
        resources.SetCacheCapacity<LoadableData>(RetainedResources);
        if (description is Description d)
            resources.Add<LoadableData>(Keys(d.path, d.atlasPaths));
    }

    /// <summary>The resource keys of a skeleton and its atlas paths.</summary>
    public static string[] Keys(string? path, string[]? atlasPaths) => ResourcesList.Prepend(path ?? "", atlasPaths);

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var layer = parent.GetOrAdd(d.layer);
        if (layer is null)
            return null;
        var data = resources.Get<DragonBonesData>(Keys(d.path, d.atlasPaths));
        if (data is null || Shader is not { } shader)
            return null;
        var factory = DragonBonesFactory.Factory;
        var materials = CreateAtlasMaterials(TempId, shader, data.atlases);
        ArmatureComponent? component = null;
        try
        {
            var parsed = factory.ParseDragonBonesData(data.armature, TempId, 1f, d.path);
            if (parsed is null)
            {
                DestroyMaterials(materials);
                return null;
            }
            var name = string.IsNullOrEmpty(d.armature) ? parsed.ArmatureNames.FirstOrDefault() : d.armature;
            if (!string.IsNullOrEmpty(name))
            {
                try
                {
                    component = factory.BuildArmatureComponent(name, TempId, "", "", new SceneObject(d.id ?? "", layer.SceneObject.World));
                }
                catch (Exception e)
                {
                    Log.Error($"dragonbones {d.path}: building armature '{name}' failed: {e.Message}");
                    component = null;
                }
                if (component is null)
                    Log.Warning($"dragonbones {d.path}: armature '{name}' could not be built");
            }
        }
        finally
        {
            factory.RemoveTextureAtlasData(TempId, false);
            factory.RemoveDragonBonesData(TempId, false);
        }
        if (component is null)
        {
            DestroyMaterials(materials);
            return null;
        }
        var o = component.SceneObject;
        o.Name = d.id ?? "";
        o.SetParent(layer.SceneObject);
        var node = new Node(d.id, parent, component, materials, d);
        node.SetLayer(layer.SceneObject.Layer);
        if (!string.IsNullOrEmpty(d.animation))
            node.Animate(d.animation, -1);
        return node;
    }

    /// <summary>One armature of a skeleton file on one layer.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>Asset path of the skeleton JSON.</summary>
        public string? path;

        /// <summary>Atlas JSON paths; missing or with an empty first entry they are derived from the skeleton path.</summary>
        public string[]? atlasPaths;

        /// <summary>The armature to build; none builds the first.</summary>
        public string? armature;
        public string? layer;

        /// <summary>Started free-running at creation when not empty.</summary>
        public string? animation;
        public Interaction[]? interactions;

        /// <summary>A bone the pointer can drag; it springs back when let go.</summary>
        [BinaryRecord]
        public class Interaction
        {
            public string? bone;

            /// <summary>Largest offset along the parent bone's x axis.</summary>
            public float limitX;
            public float limitY;

            /// <summary>Largest rotation offset, degrees.</summary>
            public float limitR;

            /// <summary>Velocity kept per spring step.</summary>
            public float wobbleFactor = 0.91f;

            /// <summary>Pull back to rest per spring step.</summary>
            public float wobbleSpeed = 0.06f;
            public float weight = 1f;
            public float interactRadius;
            public Area? interactArea;

            /// <summary>Stored for the editor; not drawn.</summary>
            public bool drawBorder;

            /// <summary>A grab rectangle centred on the bone plus (x, y), in armature space.</summary>
            [BinaryRecord]
            public class Area
            {
                public float x;
                public float y;
                public float w;
                public float h;
            }
        }
    }
}
