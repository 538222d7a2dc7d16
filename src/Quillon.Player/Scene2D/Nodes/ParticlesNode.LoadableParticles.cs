/*
 * Turns a bundle path and an atlas path into a Bundle through a chain of callbacks: bundle text,
 * atlas text, then picture, each step starting only after the previous one succeeded. Every
 * outcome goes through the local Complete function, which stores the result or null and then calls
 * onComplete. Load and Unload share a generation counter, by which a load that finishes after an
 * Unload is recognised and its bundle destroyed instead of stored.
 */
using Quillon.Platform;
using Quillon.Player.Particles;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

public partial class ParticlesNode
{
    /// <summary>
    /// Loads a particle bundle from its names [bundle JSON, atlas JSON]: both documents through the current
    /// provider, then the picture the atlas names, relative to the atlas's folder unless it holds a slash.
    /// </summary>
    public class LoadableParticles : LoadableResource<Bundle>
    {
        /// <summary>
        /// Counts calls of Unload; a load is stale once this differs from the number it noted at
        /// its start.
        /// </summary>
        private int _generation;

        public override void Load(string[] names, Action onComplete)
        {
            var generation = _generation;
            var done = false;
            // Only the first call has an effect. onComplete is called for failed and stale loads
            // too, so the waiting side goes on in those cases as well.
            void Complete(Bundle? bundle)
            {
                if (done)
                    return;
                done = true;
                // Unloaded while loading: the late bundle belongs to nobody.
                if (generation != _generation)
                    bundle?.Destroy();
                else
                    value = bundle;
                onComplete();
            }

            // Both paths are required; without them the load completes at once with null and logs
            // nothing.
            if (names is not { Length: >= 2 } || string.IsNullOrEmpty(names[0]) || string.IsNullOrEmpty(names[1]))
            {
                Complete(null);
                return;
            }
            var bundlePath = names[0];
            var atlasPath = names[1];
            ResourcesProvider.LoadText(bundlePath, bundleText =>
            {
                var bundleData = Parse(bundleText, bundlePath, "particle bundle", BundleData.Parse);
                // Parse has already logged the cause, so null only has to be passed on here.
                if (bundleData is null)
                {
                    Complete(null);
                    return;
                }
                ResourcesProvider.LoadText(atlasPath, atlasText =>
                {
                    var atlas = Parse(atlasText, atlasPath, "particle atlas", AtlasData.Parse);
                    if (atlas is null)
                    {
                        Complete(null);
                        return;
                    }
                    if (string.IsNullOrEmpty(atlas.Meta.Image))
                    {
                        Log.Error($"particle atlas {atlasPath}: $.meta.image: no picture named");
                        Complete(null);
                        return;
                    }
                    var picture = PicturePath(atlasPath, atlas.Meta.Image);
                    LoadableTexture2D.Load(picture, texture =>
                    {
                        if (texture is null)
                        {
                            Log.Error($"particle atlas {atlasPath}: $.meta.image: picture '{picture}' is missing or not an image");
                            Complete(null);
                            return;
                        }
                        Complete(new Bundle(bundleData, atlas, texture));
                    });
                });
            });
        }

        /// <summary>Destroys the bundle's texture.</summary>
        public override void Unload()
        {
            // Raised before the value is released, so that a load still under way cannot put its
            // bundle into this object afterwards.
            _generation++;
            value?.Destroy();
            value = null;
        }

        /// <summary>The asset path of an atlas picture: a bare file name lies in the atlas's folder.</summary>
        public static string PicturePath(string atlasPath, string image)
        {
            if (image.Contains('/'))
                return image;
            var slash = atlasPath.LastIndexOf('/');
            // The cut keeps the slash: "fx/fire.json" with "fire.png" gives "fx/" + "fire.png". An
            // atlas path without a slash leaves the image name unchanged.
            return slash < 0 ? image : atlasPath[..(slash + 1)] + image;
        }

        /// <summary>
        /// Turns missing text and parser exceptions into a log entry and null, so no exception from
        /// parsing escapes into the provider's callback, where it would skip Complete.
        /// </summary>
        private static T? Parse<T>(string? text, string file, string what, Func<string, string, T> parse)
            where T : class
        {
            if (text is null)
            {
                Log.Warning($"{what} {file}: not found");
                return null;
            }
            try
            {
                return parse(text, file);
            }
            catch (ParticleDataException e)
            {
                Log.Error($"{what} {e.Message}");
                return null;
            }
            catch (Exception e)
            {
                // A loader must report once whatever happens, or the state never starts.
                Log.Error($"{what} {file}: $: {e.Message}");
                return null;
            }
        }
    }
}
