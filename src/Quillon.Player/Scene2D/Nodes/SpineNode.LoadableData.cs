using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Scene2DNodes;

public partial class SpineNode
{
    /// <summary>
    /// Loads skeleton data from its names [skeleton JSON, atlas text]: both texts through the current provider,
    /// then every page picture the atlas names (lines ending in ".png", beside the atlas), a 2 x 2 stand-in for
    /// each that fails.
    /// </summary>
    public class LoadableData : LoadableResource<SkeletonDataAsset>
    {
        [ThreadStatic]
        private static Shader? s_shader;

        private int _generation;

        /// <summary>The shader of the atlas materials, set by the node type before loading.</summary>
        public static Shader? shader
        {
            get => s_shader;
            set => s_shader = value;
        }

        public override void Load(string[] names, Action onComplete)
        {
            var generation = _generation;
            var done = false;
            void Complete(SkeletonDataAsset? asset)
            {
                if (done)
                    return;
                done = true;
                // Unloaded while loading: the late asset belongs to nobody.
                if (generation != _generation)
                    Release(asset);
                else
                    value = asset;
                onComplete();
            }

            var skeletonPath = names is { Length: > 0 } ? names[0] : "";
            var atlasPath = names is { Length: > 1 } ? names[1] : "";
            if (string.IsNullOrEmpty(skeletonPath))
            {
                Complete(null);
                return;
            }
            var template = shader;
            ResourcesProvider.LoadText(skeletonPath, skeletonText =>
            {
                if (string.IsNullOrEmpty(skeletonText))
                {
                    Log.Warning($"spine skeleton {skeletonPath}: not found or empty");
                    Complete(null);
                    return;
                }
                ResourcesProvider.LoadText(atlasPath, atlasText =>
                {
                    if (string.IsNullOrEmpty(atlasText))
                    {
                        Log.Warning($"spine atlas {atlasPath}: not found or empty");
                        Complete(null);
                        return;
                    }
                    var pages = PagePaths(atlasPath, atlasText);
                    var textures = new List<Texture2D>();
                    if (pages.Count == 0)
                    {
                        Complete(Build(skeletonPath, skeletonText, atlasPath, atlasText, textures, template));
                        return;
                    }
                    foreach (var page in pages)
                    {
                        LoadableTexture2D.Load(page, texture =>
                        {
                            if (texture is null)
                            {
                                Log.Warning($"spine atlas {atlasPath}: page picture '{page}' is missing or not an image; a blank stand-in is drawn");
                                texture = new Texture2D(2, 2, TextureFormat.ARGB32, mipChain: false);
                            }
                            // The atlas pairs its pages with textures by this name.
                            texture.Name = System.IO.Path.GetFileNameWithoutExtension(page);
                            textures.Add(texture);
                            if (textures.Count == pages.Count)
                                Complete(Build(skeletonPath, skeletonText, atlasPath, atlasText, textures, template));
                        });
                    }
                });
            });
        }

        /// <summary>Destroys every atlas's textures and materials and forgets the asset.</summary>
        public override void Unload()
        {
            _generation++;
            Release(value);
            value = null;
        }

        /// <summary>
        /// The page pictures of an atlas text: every line ending in ".png", trimmed, beside the atlas, in line order.
        /// </summary>
        public static List<string> PagePaths(string atlasPath, string atlasText)
        {
            var folder = System.IO.Path.GetDirectoryName(atlasPath) ?? "";
            var paths = new List<string>();
            foreach (var line in atlasText.Replace("\r", "").Split('\n'))
            {
                if (line.EndsWith(".png", StringComparison.Ordinal))
                    paths.Add(folder.Length == 0 ? line.Trim() : System.IO.Path.Combine(folder, line.Trim()));
            }
            return paths;
        }

        private static SkeletonDataAsset? Build(string skeletonPath, string skeletonText, string atlasPath, string atlasText,
            List<Texture2D> textures, Shader? shader)
        {
            try
            {
                if (shader is null)
                    throw new InvalidOperationException("no shader for the atlas materials");
                var atlas = SpineAtlasAsset.Create(atlasText, atlasPath, textures, new Material(shader));
                return SkeletonDataAsset.Create(skeletonText, skeletonPath, atlas);
            }
            catch (SpineDataException e)
            {
                Log.Error($"spine skeleton not loaded: {e.Message}");
            }
            catch (Exception e)
            {
                // A loader must report whatever happens, or the state never starts.
                Log.Error($"spine skeleton {skeletonPath} with atlas {atlasPath} not loaded: {e.Message}");
            }
            foreach (var t in textures)
                t.Destroy();
            return null;
        }

        private static void Release(SkeletonDataAsset? asset)
        {
            if (asset is null)
                return;
            foreach (var atlas in asset.AtlasAssets)
                atlas.Destroy();
        }
    }
}
