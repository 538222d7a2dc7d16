using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Video;

/// <summary>
/// The one video object the rest of the player uses. It picks a decoding backend once, loads a video from a
/// file, an address or bytes in memory, exposes the decoded frames as a texture, and shares one master volume
/// between all open players. Main thread only.
/// </summary>
public partial class NativeVideoPlayer
{
    /// <summary>The backend choice and the open players; one per main thread, so parallel test hosts stay apart.</summary>
    internal sealed class Shared
    {
        public Func<IPlayerImplementation>? factory;
        public bool selectionDone;
        public bool engineChosen;
        public bool supported;
        public bool forceEngine;
        public List<NativeVideoPlayer>? openPlayers;
        public float masterVolume = 1f;

        // What the selection asks; tests replace them.
        public Func<bool> androidAvailable = NativeVideoPlayer_Android.IsAvailable;
        public Func<bool> vlcAvailable = NativeVideoPlayer_VLC.IsAvailable;
        public Func<IPlayerImplementation> androidFactory = () => new NativeVideoPlayer_Android();
        public Func<IPlayerImplementation> vlcFactory = () => new NativeVideoPlayer_VLC();
        public Func<IPlayerImplementation> engineFactory = () => new NativeVideoPlayer_Engine();
    }

    [ThreadStatic]
    private static Shared? s_shared;

    private IPlayerImplementation? _backend;
    private SceneObject? _holder;
    private bool _playRequested;
    private bool _idle = true;
    private Action? _onReady;
    private float _playerVolume = 1f;

    internal static Shared State => s_shared ??= new Shared();

    /// <summary>Forgets this thread's backend choice and open players (tests).</summary>
    internal static void ResetState() => s_shared = null;

    /// <summary>The texture last taken from the backend; it outlives a release, but the backend destroys it.</summary>
    public Texture? Texture { get; private set; }

    public int Width => Texture is { IsDestroyed: false } t ? t.Width : 0;

    public int Height => Texture is { IsDestroyed: false } t ? t.Height : 0;

    /// <summary>Raised when the backend hands out a new texture after the first (a change of frame size).</summary>
    public event Action<NativeVideoPlayer>? TextureChanged;

    /// <summary>The backend in use, or none.</summary>
    public IPlayerImplementation? Backend => _backend;

    public bool PlayRequested => _playRequested;

    /// <summary>Sets the master volume and applies it to every open player.</summary>
    public static void SetVolume(float volume)
    {
        var s = State;
        s.masterVolume = volume;
        if (s.openPlayers is null)
            return;
        foreach (var p in s.openPlayers)
            p.ApplyVolume();
    }

    public static float MasterVolume => State.masterVolume;

    /// <summary>
    /// Some open player of this thread still waits for its first picture (a backend that failed counts as ready),
    /// so the scene is not yet what the user will see.
    /// </summary>
    public static bool AnyStarting => State.openPlayers?.Exists(p => !p._idle && p._backend?.IsReady() == false) == true;

    /// <summary>Loads a local file or an http/https address; true when loading started.</summary>
    public bool Load(string? path, bool loop, Action? onReady)
    {
        Release();
        if (string.IsNullOrEmpty(path) || !Select())
            return false;
        IPlayerImplementation backend;
        if (path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal))
        {
            backend = NewFileBackend();
            if (!backend.LoadUrl(path, loop))
            {
                Log.Info($"NativeVideoPlayer: LoadUrl is not implemented by {backend.GetType().Name}, using fallback");
                onReady?.Invoke();
                return false;
            }
        }
        else
        {
            if (!File.Exists(path))
            {
                onReady?.Invoke();
                return false;
            }
            backend = NewFileBackend();
            if (!backend.Load(path, loop))
            {
                onReady?.Invoke();
                return false;
            }
        }
        Started(backend, onReady);
        return true;
    }

    /// <summary>Loads a video held in memory; true when loading started.</summary>
    public bool Load(byte[]? bytes, bool loop, Action? onReady)
    {
        Release();
        if (bytes is null || !Select())
        {
            onReady?.Invoke();
            return false;
        }
        var backend = State.factory!();
        if (backend.LoadData(bytes, loop))
        {
            Started(backend, onReady);
            return true;
        }
        Log.Info($"NativeVideoPlayer: LoadData is not implemented by {backend.GetType().Name}, using fallback");
        string path;
        try
        {
            path = VideoCache.Store(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"NativeVideoPlayer: cannot write the video cache file in {VideoCache.Folder}: {e.Message}");
            _idle = true;
            onReady?.Invoke();
            return false;
        }
        Load(path, loop, onReady);
        return _backend != null;
    }

    /// <summary>Plays now when the texture is there, else on the frame it arrives.</summary>
    public void Play()
    {
        if (_playRequested || _backend is null)
            return;
        _playRequested = true;
        if (_idle)
            _backend.Play();
    }

    /// <summary>Pauses; before the texture arrives it cancels a pending play.</summary>
    public void Pause()
    {
        if (!_playRequested || _backend is null)
            return;
        _playRequested = false;
        if (_idle)
            _backend.Pause();
    }

    /// <summary>Lets go of the backend; it is released on the fourth frame after, while its last texture may still be drawn.</summary>
    public void Release()
    {
        if (_backend is null)
            return;
        State.openPlayers?.Remove(this);
        if (_playRequested)
            _backend.Stop();
        _playRequested = false;
        _idle = true;
        if (_holder != null)
        {
            if (_holder.GetComponent<Updater>() is { } updater)
                SceneObject.Destroy(updater);
            _holder.AddComponent(new Destroyer { Backend = _backend });
            _holder = null;
        }
        else
            _backend.Release();
        _backend = null;
        InvokeReady();
    }

    /// <summary>One frame of the player, run by its <see cref="Updater"/>.</summary>
    internal void FrameUpdate()
    {
        if (_backend is null)
            return;
        _backend.Update();
        if (_idle)
        {
            // After the first texture a backend may hand out another (a new frame size).
            if (Texture != null && _backend.GetTexture() is { } current && !ReferenceEquals(current, Texture))
            {
                Texture = current;
                TextureChanged?.Invoke(this);
            }
            return;
        }
        if (!_backend.IsReady())
            return;
        if (_backend.GetTexture() is { } texture)
        {
            Texture = texture;
            _idle = true;
            if (_playRequested)
                _backend.Play();
        }
        InvokeReady();
    }

    private static bool Select()
    {
        var s = State;
        if (s.selectionDone)
            return s.supported;
        s.selectionDone = true;
        if (s.androidAvailable())
        {
            Log.Info("NativeVideoPlayer: using Android implementation");
            s.factory = s.androidFactory;
        }
        else if (s.vlcAvailable())
        {
            Log.Info("NativeVideoPlayer: using VLC implementation");
            s.factory = s.vlcFactory;
        }
        if (s.factory is null)
        {
            Log.Info("NativeVideoPlayer: using the engine's own video player");
            s.engineChosen = true;
            s.factory = s.engineFactory;
        }
        s.supported = s.factory != null;
        return s.supported;
    }

    private static IPlayerImplementation NewFileBackend()
    {
        var s = State;
        return s.forceEngine || s.engineChosen ? s.engineFactory() : s.factory!();
    }

    private void Started(IPlayerImplementation backend, Action? onReady)
    {
        _backend = backend;
        ApplyVolume();
        _idle = false;
        (State.openPlayers ??= new List<NativeVideoPlayer>()).Add(this);
        _onReady = onReady;
        _holder = new SceneObject("VideoPlayer");
        _holder.AddComponent(new Updater { Player = this });
    }

    private void ApplyVolume() => _backend?.SetVolume(_playerVolume * State.masterVolume);

    private void InvokeReady()
    {
        var ready = _onReady;
        _onReady = null;
        ready?.Invoke();
    }
}
