using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Skeletal.DragonBones;

namespace Quillon.Player.Scene2DNodes;

public partial class DragonbonesNode
{
    public const string SkeletonSuffix = "_ske.json";
    public const string AtlasSuffix = "_tex.json";
    public const int SkeletonCacheCapacity = 8;
    public const int AtlasCacheCapacity = 32;

    /// <summary>Loaded DragonBones resources this node type asks the resources list to keep across states.</summary>
    public const int RetainedResources = 3;

    /// <summary>Factory names the parsed data is registered under for the length of one build.</summary>
    public const string TempId = "_tmpID";
    public const string TempSkinId = "_tmpSkinID";

    /// <summary>A loaded set: the parsed skeleton JSON and (atlas JSON, texture) pairs in the order the textures arrived.</summary>
    public sealed class DragonBonesData
    {
        public JsonObject armature = new();
        public List<(JsonObject Atlas, Texture2D Texture)> atlases = new();
    }

    /// <summary>The loadable resource of the node type, keyed by [skeleton path, atlas paths...].</summary>
    public sealed class LoadableData : LoadableResource<DragonBonesData>
    {
        private int _generation;

        public override void Load(string[] names, Action onComplete)
        {
            var generation = _generation;
            DragonbonesNode.Load(names, data =>
            {
                // Unloaded while it loaded: the late textures belong to nobody.
                if (generation != _generation)
                    Release(data);
                else
                    value = data;
                onComplete();
            });
        }

        /// <summary>Releases the textures; the parsed JSON stays in the caches.</summary>
        public override void Unload()
        {
            _generation++;
            Release(value);
        }

        private static void Release(DragonBonesData? data)
        {
            if (data is null)
                return;
            foreach (var (_, texture) in data.atlases)
                LoadableTexture2D.Unload(texture);
        }
    }

    private sealed class Caches
    {
        public readonly LRUCache<JsonObject> Skeletons = new(SkeletonCacheCapacity);
        public readonly LRUCache<JsonObject> Atlases = new(AtlasCacheCapacity);
        public WeakReference<ResourcesProvider>? Provider;
    }

    // Per main thread, like the current provider, so parallel test hosts stay apart.
    [ThreadStatic]
    private static Caches? s_caches;

    private static Caches State => s_caches ??= new Caches();

    /// <summary>The skeleton cache (parsed JSON by skeleton path).</summary>
    public static LRUCache<JsonObject> SkeletonCache => State.Skeletons;

    /// <summary>The atlas cache (parsed JSON by atlas path).</summary>
    public static LRUCache<JsonObject> AtlasCache => State.Atlases;

    /// <summary>
    /// Loads a skeleton and its atlases through the current provider; on-loaded runs exactly once, with none
    /// when the skeleton is missing or unreadable. Atlases that fail are left out; textures that fail are
    /// replaced by a 2 x 2 placeholder.
    /// </summary>
    public static void Load(string[]? keys, Action<DragonBonesData?> onLoaded)
    {
        var skeletonPath = keys is { Length: > 0 } ? keys[0] : null;
        if (string.IsNullOrEmpty(skeletonPath))
        {
            onLoaded(null);
            return;
        }
        var atlasPaths = AtlasPaths(keys!, out var isExplicit);
        if (atlasPaths is null)
        {
            Log.Warning($"dragonbones {skeletonPath}: no atlas paths and the name does not end in {SkeletonSuffix}");
            onLoaded(null);
            return;
        }
        CheckProvider();
        var caches = State;
        var cached = caches.Skeletons.Get(skeletonPath);
        if (cached != null)
            Continue(cached);
        else
            ResourcesProvider.LoadText(skeletonPath, text =>
            {
                var json = ParseJson(text, skeletonPath);
                if (json is null)
                {
                    onLoaded(null);
                    return;
                }
                caches.Skeletons.Add(skeletonPath, json);
                Continue(json);
            });

        void Continue(JsonObject skeleton)
        {
            var data = new DragonBonesData { armature = skeleton };
            var remaining = atlasPaths.Length;
            void Step()
            {
                if (--remaining <= 0)
                    onLoaded(data);
            }
            foreach (var atlasPath in atlasPaths)
            {
                var atlas = caches.Atlases.Get(atlasPath);
                if (atlas != null)
                    LoadTexture(atlas, atlasPath);
                else
                    ResourcesProvider.LoadText(atlasPath, text =>
                    {
                        var json = ParseJson(text, atlasPath);
                        if (json is null || !json.ContainsKey("imagePath"))
                        {
                            if (json != null)
                                Log.Warning($"dragonbones {atlasPath}: $.imagePath: the atlas names no picture and is left out");
                            Step();
                            return;
                        }
                        caches.Atlases.Add(atlasPath, json);
                        LoadTexture(json, atlasPath);
                    });
            }

            void LoadTexture(JsonObject atlas, string atlasPath)
            {
                var image = atlas["imagePath"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
                var path = isExplicit ? image : ImagePath(atlasPath, image);
                LoadableTexture2D.Load(path, texture =>
                {
                    if (texture is null)
                    {
                        Log.Warning($"dragonbones {atlasPath}: $.imagePath: picture '{path}' is missing or not an image; a placeholder stands in");
                        texture = new Texture2D(2, 2, TextureFormat.ARGB32, false) { Name = path };
                    }
                    data.atlases.Add((atlas, texture));
                    Step();
                });
            }
        }
    }

    /// <summary>
    /// The atlas paths of a key list: the given ones when the first is not empty, else the one derived from the
    /// skeleton path's last "_ske.json"; none when it has none.
    /// </summary>
    public static string[]? AtlasPaths(string[] keys, out bool isExplicit)
    {
        isExplicit = keys.Length > 1 && !string.IsNullOrEmpty(keys[1]);
        if (isExplicit)
            return keys[1..];
        var skeleton = keys[0];
        var i = skeleton.LastIndexOf(SkeletonSuffix, StringComparison.Ordinal);
        return i < 0 ? null : [skeleton[..i] + AtlasSuffix];
    }

    /// <summary>
    /// The picture path of a derived atlas: the part after "Resources/" when the path has it, the atlas's folder
    /// before the image name, the extension (searched in the file name only) replaced by ".png".
    /// </summary>
    public static string ImagePath(string atlasPath, string image)
    {
        var i = atlasPath.IndexOf("Resources", StringComparison.Ordinal);
        // A path that ends within "Resources/" has nothing after it to keep.
        if (i >= 1 && atlasPath.Length >= i + 10)
            atlasPath = atlasPath[(i + 10)..];
        var j = atlasPath.LastIndexOf('/');
        var result = j >= 1 ? atlasPath[..(j + 1)] + image : image;
        var slash = result.LastIndexOf('/');
        var dot = result.LastIndexOf('.');
        if (dot >= 1 && dot > slash)
            result = result[..dot];
        return result + ".png";
    }

    /// <summary>Empties both caches when the current provider is not the one they were filled from.</summary>
    private static void CheckProvider()
    {
        var caches = State;
        var current = ResourcesProvider.provider;
        if (caches.Provider != null && caches.Provider.TryGetTarget(out var known) && ReferenceEquals(known, current))
            return;
        caches.Provider = current is null ? null : new WeakReference<ResourcesProvider>(current);
        caches.Skeletons.Clear();
        caches.Atlases.Clear();
    }

    /// <summary>A JSON object from text; none for empty text, a parse failure (logged) or any other JSON value.</summary>
    public static JsonObject? ParseJson(string? text, string file)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (text is null)
                Log.Warning($"dragonbones {file}: not found");
            return null;
        }
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
            // objects are filled on first use, which is where a key written twice shows: fill them all here
            Touch(root);
            return root;
        }
        catch (JsonException e)
        {
            Log.Error($"JSON parse exception {e.Message} ({file})");
            return null;
        }
        catch (ArgumentException e)
        {
            Log.Error($"JSON parse exception {e.Message} ({file})");
            return null;
        }
    }

    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o)
                    Touch(value);
                break;
            case JsonArray a:
                foreach (var item in a)
                    Touch(item);
                break;
        }
    }

    /// <summary>
    /// Registers each atlas with the factory under the name and makes its material: the given shader over the
    /// texture, named after the texture. An atlas without a size takes the texture's.
    /// </summary>
    public static List<Material> CreateAtlasMaterials(string name, Shader shader, IEnumerable<(JsonObject Atlas, Texture2D Texture)> atlases)
    {
        var result = new List<Material>();
        foreach (var (json, texture) in atlases)
        {
            var atlas = DragonBonesFactory.Factory.ParseTextureAtlasData(json, name, 1f, texture.Name);
            var material = new Material(shader) { Name = texture.Name + "_UI_Mat", MainTexture = texture };
            if (atlas.Width < 2)
                atlas.Width = texture.Width;
            if (atlas.Height < 2)
                atlas.Height = texture.Height;
            atlas.AutoDispose = false;
            atlas.Material = material;
            result.Add(material);
        }
        return result;
    }

    /// <summary>Lets go of the materials (they draw nothing afterwards) and empties the list.</summary>
    public static void DestroyMaterials(List<Material>? materials)
    {
        if (materials is null)
            return;
        foreach (var m in materials)
            m.MainTexture = null;
        materials.Clear();
    }
}
