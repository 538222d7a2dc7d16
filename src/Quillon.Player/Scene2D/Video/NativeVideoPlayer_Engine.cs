/*
 * Opens a video by its source string on a platform player that sits on its own holder object. Load
 * and LoadUrl lead to Start, which begins the preparation; the WaitForPrepare beside the player
 * polls each frame and, on success or error, fires a callback that keeps the texture and raises
 * the ready flag. The facade polls that flag, then asks for the texture before it plays. Release
 * comes last, since it destroys the holder with both components.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Video;

namespace Quillon.Player.Video;

/// <summary>Plays through the platform's own video player; the backend the desktop selects.</summary>
public sealed class NativeVideoPlayer_Engine : NativeVideoPlayer.IPlayerImplementation
{
    private bool _ready = true;
    private SceneObject? _holder;
    private VideoPlayer? _player;
    private Texture? _texture;

    /// <summary>The platform player in use, or none.</summary>
    public VideoPlayer? Player => _player;

    public bool Load(string path, bool loop)
    {
        // The comparison is exact: clip.mp4 goes straight to the player, while clip.webm or
        // clip.MP4 is read whole into memory and played from its cached copy.
        if (Path.GetExtension(path) == ".mp4")
        {
            Start(path, loop);
            return true;
        }
        if (!File.Exists(path))
            return false;
        string cached;
        try
        {
            cached = VideoCache.Store(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{nameof(NativeVideoPlayer_Engine)} unable to copy video: {e.Message}");
            return false;
        }
        Start(cached, loop);
        return true;
    }

    public bool LoadUrl(string url, bool loop)
    {
        // The extension comes from the whole string, so clip.mp4?x=1 yields .mp4?x=1 and is
        // refused.
        if (Path.GetExtension(url) != ".mp4")
            return false;
        Start(url, loop);
        return true;
    }

    /// <summary>The platform player opens files and addresses only; the facade falls back to its cache file.</summary>
    public bool LoadData(byte[] data, bool loop) => false;

    public bool IsReady() => _ready;

    // The platform player replaces its texture when the frame size changes; hand out the current one.
    public Texture? GetTexture() => _player?.Texture is { } t ? t : _texture;

    public void Update()
    {
    }

    public void Play() => _player?.Play();

    public void Pause() => _player?.Pause();

    public void Stop()
    {
        if (_player is null)
            return;
        // Rewinds but keeps the player, so Play can start again from 0; only Release lets it go.
        _player.Pause();
        _player.Time = 0;
    }

    public void SetVolume(float volume) => _player?.SetDirectAudioVolume(0, volume);

    public void Release()
    {
        _player?.Stop();
        _player = null;
        if (_holder != null)
        {
            _holder.SetActive(false);
            SceneObject.Destroy(_holder);
            _holder = null;
        }
        _texture = null;
    }

    private void Start(string source, bool loop)
    {
        _ready = false;
        // Created inactive so that the source, looping and PlayOnAwake are set before the holder
        // is activated and preparation starts.
        _holder = SceneObject.CreateInactive("VideoPlayer");
        _player = _holder.AddComponent<VideoPlayer>();
        var wait = _holder.AddComponent<WaitForPrepare>();
        wait.Callback = () =>
        {
            // After an error this may be null, yet ready still turns true, so the facade runs its
            // ready callback instead of waiting on.
            _texture = _player?.Texture;
            _ready = true;
        };
        _player.PlayOnAwake = false;
        _player.AudioOutput = VideoAudioOutput.Direct;
        _player.Url = source;
        _player.IsLooping = loop;
        _holder.SetActive(true);
        _player.Prepare();
    }

    /// <summary>Watches a platform player until its preparation ends, with or without a picture.</summary>
    public sealed class WaitForPrepare : Component
    {
        private VideoPlayer? _player;
        private bool _subscribed;

        public Action? Callback { get; set; }

        protected override void Update()
        {
            if (!_subscribed)
            {
                _subscribed = true;
                _player = SceneObject.GetComponent<VideoPlayer>();
                if (_player != null)
                    _player.ErrorReceived += OnError;
                // A failure while preparing came before this subscription.
                if (_player?.Error is { } early)
                    OnError(_player, early);
            }
            if (_player is { IsPrepared: true })
            {
                Finish();
                // Ends the polling only; unless an error already removed it, the subscription
                // lasts until destruction, so later errors are still logged.
                Enabled = false;
            }
        }

        protected override void OnDestroy()
        {
            if (_player != null)
                _player.ErrorReceived -= OnError;
        }

        private void OnError(VideoPlayer player, string message)
        {
            Log.Error("WaitForPrepare " + message);
            player.ErrorReceived -= OnError;
            Finish();
        }

        private void Finish()
        {
            // Cleared before the call, so an error followed by a prepared state reports only once.
            var callback = Callback;
            Callback = null;
            callback?.Invoke();
        }
    }
}
