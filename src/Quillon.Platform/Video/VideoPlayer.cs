using Quillon.Platform.Rendering;

namespace Quillon.Platform.Video;

/// <summary>Where a video player's sound goes.</summary>
public enum VideoAudioOutput
{
    None,
    /// <summary>Straight to the sound device, at the volume of <see cref="VideoPlayer.SetDirectAudioVolume"/>.</summary>
    Direct,
}

/// <summary>
/// Plays a video into a texture: the decoder works on threads of its own, and once a frame the newest picture is
/// copied into <see cref="Texture"/> (packed RGB, bottom row first) for the graphics side to upload. Preparation
/// ends with the first picture; a picture of a new size replaces the texture.
/// </summary>
public sealed class VideoPlayer : Component
{
    [ThreadStatic]
    private static Func<IVideoDecoder?>? s_decoders;

    private IVideoDecoder? _decoder;
    private byte[]? _pixels;
    private float _volume = 1f;
    private bool _playing;

    /// <summary>Makes the decoders of this thread's players; by default the system's media library.</summary>
    public static Func<IVideoDecoder?> Decoders
    {
        get => s_decoders ?? DefaultDecoder;
        set => s_decoders = value;
    }

    /// <summary>Whether videos can be decoded on this machine.</summary>
    public static bool IsSupported => s_decoders != null || VlcVideoDecoder.IsAvailable;

    /// <summary>Local file path or address of the video.</summary>
    public string Url { get; set; } = "";

    public bool IsLooping { get; set; }

    /// <summary>Plays as soon as prepared; otherwise the first picture stays until <see cref="Play"/>.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public VideoAudioOutput AudioOutput { get; set; } = VideoAudioOutput.Direct;

    /// <summary>True once the first picture is in <see cref="Texture"/>.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying => _playing && IsPrepared;

    /// <summary>The current picture; replaced when the size changes, none before the first.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Why the video failed, once it has.</summary>
    public string? Error { get; private set; }

    /// <summary>True while the decoder holds a picture the next frame will take.</summary>
    public bool HasNewFrame => _decoder?.HasNewFrame == true;

    /// <summary>Number of pictures taken so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Raised once when preparation ends with the first picture.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised once when the video cannot be opened or played, with a message naming it.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _decoder is { Time: >= 0 } d ? d.Time / 1000.0 : 0;
        set => _decoder?.Seek((long)(value * 1000));
    }

    /// <summary>Opens the video and starts decoding towards its first picture.</summary>
    public void Prepare()
    {
        CloseDecoder();
        IsPrepared = false;
        Error = null;
        if (string.IsNullOrEmpty(Url))
        {
            ReportError("video player: no video given to prepare");
            return;
        }
        var decoder = Decoders();
        if (decoder is null)
        {
            ReportError($"video {Url}: no video decoder on this machine (install libvlc5 and vlc-plugin-base)");
            return;
        }
        _decoder = decoder;
        _playing = PlayOnAwake;
        _decoder.SetVolume(AudioOutput == VideoAudioOutput.None ? 0f : _volume);
        if (!_decoder.Open(Url, IsLooping))
            ReportError($"video {Url}: cannot be opened" + (_decoder.Error is { } e ? ": " + e : ""));
    }

    /// <summary>Plays, preparing first when needed.</summary>
    public void Play()
    {
        if (_decoder is null)
            Prepare();
        _playing = true;
        if (IsPrepared)
            _decoder?.Play();
    }

    public void Pause()
    {
        _playing = false;
        _decoder?.Pause();
    }

    /// <summary>Stops and rewinds; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _decoder?.Stop();
    }

    /// <summary>The sound volume (0 to 1); there is one track.</summary>
    public void SetDirectAudioVolume(ushort track, float volume)
    {
        if (track != 0)
            return;
        _volume = Math.Clamp(volume, 0f, 1f);
        if (AudioOutput == VideoAudioOutput.Direct)
            _decoder?.SetVolume(_volume);
    }

    public float GetDirectAudioVolume(ushort track) => track == 0 ? _volume : 0f;

    protected internal override void Update()
    {
        if (_decoder is null)
            return;
        if (_decoder.Error is { } error)
        {
            ReportError(error);
            return;
        }
        if (!_decoder.TryTakeFrame(Buffer, out var w, out var h))
            return;
        FrameCount++;
        if (Texture is null || Texture.Width != w || Texture.Height != h)
        {
            Texture?.Destroy();
            Texture = new Texture2D(w, h, TextureFormat.RGB24, 1, _pixels!) { Name = "video " + Url, WrapMode = TextureWrapMode.Clamp };
        }
        Texture.Apply();
        if (IsPrepared)
            return;
        IsPrepared = true;
        // The first picture waits for Play unless the player plays on its own.
        if (!_playing)
            _decoder.Pause();
        PrepareCompleted?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        CloseDecoder();
        Texture?.Destroy();
        Texture = null;
        _pixels = null;
    }

    private byte[] Buffer(int width, int height)
    {
        var size = width * height * 3;
        if (_pixels is null || _pixels.Length != size)
            _pixels = new byte[size];
        return _pixels;
    }

    private void CloseDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
        _playing = false;
    }

    private void ReportError(string message)
    {
        if (Error != null)
            return;
        Error = message;
        Log.Error(message);
        ErrorReceived?.Invoke(this, message);
    }

    private static IVideoDecoder? DefaultDecoder()
    {
        var d = VlcVideoDecoder.TryCreate(out var error);
        if (d is null && error != null)
            Log.Warning("video: " + error);
        return d;
    }
}
