using Quillon.Platform;

namespace Quillon.Player.Video;

public partial class NativeVideoPlayer
{
    /// <summary>The per-frame hook of one player, on its hidden holder object.</summary>
    public sealed class Updater : Component
    {
        public NativeVideoPlayer? Player { get; set; }

        protected override void Update() => Player?.FrameUpdate();
    }

    /// <summary>
    /// Releases a backend a few frames after its player let go of it, so a texture still drawn this frame is not
    /// freed under the renderer.
    /// </summary>
    public sealed class Destroyer : Component
    {
        private int _counter = 3;

        public IPlayerImplementation? Backend { get; set; }

        protected override void Update()
        {
            if (_counter-- >= 1)
                return;
            Backend?.Release();
            Backend = null;
            SceneObject.SetActive(false);
            // The holder has no other use; leaving it would pile up one empty object per video played.
            SceneObject.Destroy(SceneObject);
        }

        protected override void OnDestroy()
        {
            // The world going away before the countdown ends still frees the decoder.
            Backend?.Release();
            Backend = null;
        }
    }
}
