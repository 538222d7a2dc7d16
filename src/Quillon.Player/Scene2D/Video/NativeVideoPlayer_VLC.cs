using System.Runtime.InteropServices;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Video;

namespace Quillon.Player.Video;

/// <summary>
/// A backend over the media library with its own library instance per video: pictures arrive on the decoder
/// thread as packed RGB in a buffer of its own, turned upside down by the library so rows come bottom first, and
/// the main thread copies the newest into a texture once a frame. Complete, but never offered by the selection.
/// </summary>
public sealed unsafe class NativeVideoPlayer_VLC : NativeVideoPlayer.IPlayerImplementation
{
    /// <summary>Options of every instance, in order; the last only when looping.</summary>
    public static readonly string[] Options =
    {
        "--no-xlib", "--no-video-title-show", "--video-filter=transform{type=vflip}", "--input-repeat=65545",
    };

    // -1 not tested yet, 0 unavailable.
    private static int s_availability = -1;

    private readonly Func<IVlcLibrary> _openLibrary;
    private IVlcLibrary? _library;
    private IntPtr _instance;
    private IntPtr _mediaPlayer;
    // Not thread-affine: the decoder may take it in lock and give it back in unlock on another thread.
    private SemaphoreSlim? _mutex;
    private IntPtr _buffer;
    private int _width;
    private int _height;
    private bool _frameReady;
    private Texture2D? _texture;
    private byte[]? _pixels;
    private float _volume = 1f;
    // Kept referenced for the life of the media player, which calls them through raw pointers.
    private VlcLockCallback? _lock;
    private VlcUnlockCallback? _unlock;
    private VlcDisplayCallback? _display;
    private VlcFormatCallback? _format;
    private VlcCleanupCallback? _cleanup;

    /// <summary>A backend over the system's library, or over another (tests give a fake one).</summary>
    public NativeVideoPlayer_VLC(Func<IVlcLibrary>? openLibrary = null) => _openLibrary = openLibrary ?? (() => VlcLibrary.Shared);

    /// <summary>Never offered on this system: the platform's own player already decodes with this library.</summary>
    public static bool IsAvailable()
    {
        s_availability = 0;
        return false;
    }

    /// <summary>-1 before the check, 0 once it answered no.</summary>
    public static int Availability => s_availability;

    public int FrameWidth => _width;

    public int FrameHeight => _height;

    public bool Load(string path, bool loop)
    {
        try
        {
            _library = _openLibrary();
            var options = loop ? Options : Options[..3];
            _instance = _library.New(options);
            if (_instance == IntPtr.Zero)
                return false;
            var media = _library.MediaNewPath(_instance, path);
            if (media == IntPtr.Zero)
            {
                ReleaseInstance();
                return false;
            }
            _mediaPlayer = _library.MediaPlayerNewFromMedia(media);
            _library.MediaRelease(media);
            if (_mediaPlayer == IntPtr.Zero)
            {
                ReleaseInstance();
                return false;
            }
            _mutex = new SemaphoreSlim(1, 1);
            _lock = Lock;
            _unlock = Unlock;
            _display = (_, _) => { };
            _format = Format;
            _cleanup = _ => { };
            _library.VideoSetCallbacks(_mediaPlayer, _lock, _unlock, _display, IntPtr.Zero);
            _library.VideoSetFormatCallbacks(_mediaPlayer, _format, _cleanup);
            SetVolume(_volume);
            _library.MediaPlayerPlay(_mediaPlayer);
            return true;
        }
        catch (DllNotFoundException e)
        {
            Log.Warning("NativeVideoPlayer_VLC Library not found: " + e.Message);
            return false;
        }
        catch (EntryPointNotFoundException e)
        {
            Log.Warning("NativeVideoPlayer_VLC: required function not found in NativeVideoPlayer library: " + e.Message);
            ReleaseInstance();
            return false;
        }
    }

    public bool LoadUrl(string url, bool loop) => false;

    public bool LoadData(byte[] data, bool loop) => false;

    public bool IsReady() => _texture != null;

    public Texture? GetTexture() => _texture;

    public void Play()
    {
        if (_mediaPlayer != IntPtr.Zero && _texture != null)
            _library!.MediaPlayerPlay(_mediaPlayer);
    }

    // An explicit state: a toggle could undo the pause after the first frame.
    public void Pause()
    {
        if (_mediaPlayer != IntPtr.Zero && _texture != null)
            _library!.MediaPlayerSetPause(_mediaPlayer, true);
    }

    public void Stop()
    {
        if (_mediaPlayer != IntPtr.Zero && _texture != null)
            _library!.MediaPlayerStop(_mediaPlayer);
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_mediaPlayer != IntPtr.Zero)
            _library!.AudioSetVolume(_mediaPlayer, (int)(volume * 100f));
    }

    public void Update()
    {
        if (_mutex is null || !Volatile.Read(ref _frameReady))
            return;
        _mutex.Wait();
        var first = false;
        try
        {
            _frameReady = false;
            if (_buffer == IntPtr.Zero || _width <= 0 || _height <= 0)
                return;
            // A new frame size gets a texture of that size; copying into the old one would overrun it.
            if (_texture != null && (_texture.Width != _width || _texture.Height != _height))
            {
                _texture.Destroy();
                _texture = null;
            }
            if (_texture is null)
            {
                first = _pixels is null;
                _pixels = new byte[_width * _height * 3];
                _texture = new Texture2D(_width, _height, TextureFormat.RGB24, 1, _pixels) { Name = "video", WrapMode = TextureWrapMode.Clamp };
            }
            // The texture shares this array; Apply below tells the graphics side it changed.
            Marshal.Copy(_buffer, _pixels!, 0, _pixels!.Length);
        }
        finally
        {
            _mutex.Release();
        }
        _texture.Apply();
        // The first picture stays on screen until the facade asks for play.
        if (first && _mediaPlayer != IntPtr.Zero)
            _library!.MediaPlayerSetPause(_mediaPlayer, true);
    }

    public void Release()
    {
        if (_mediaPlayer != IntPtr.Zero)
            _library!.MediaPlayerRelease(_mediaPlayer);
        _mediaPlayer = IntPtr.Zero;
        ReleaseInstance();
        if (_mutex != null)
        {
            _mutex.Wait();
            _width = _height = 0;
            _frameReady = false;
            FreeBuffer();
            _mutex.Release();
            _mutex.Dispose();
            _mutex = null;
        }
        _texture?.Destroy();
        _texture = null;
        _pixels = null;
    }

    private void ReleaseInstance()
    {
        if (_instance != IntPtr.Zero)
            _library?.Release(_instance);
        _instance = IntPtr.Zero;
    }

    private void FreeBuffer()
    {
        if (_buffer != IntPtr.Zero)
            NativeMemory.Free((void*)_buffer);
        _buffer = IntPtr.Zero;
    }

    private uint Format(IntPtr* opaque, byte* chroma, uint* width, uint* height, uint* pitches, uint* lines)
    {
        int w = (int)Math.Min(*width, 16384u), h = (int)Math.Min(*height, 16384u);
        _mutex!.Wait();
        try
        {
            _width = w;
            _height = h;
            _frameReady = false;
            // The buffer always holds width x height x 3 bytes of the current size, or is absent.
            FreeBuffer();
            if (w > 0 && h > 0)
                _buffer = (IntPtr)NativeMemory.AllocZeroed((nuint)((long)w * h * 3));
        }
        finally
        {
            _mutex.Release();
        }
        // No size hands out no buffer: answering no pictures keeps the library from asking to lock one.
        if (w <= 0 || h <= 0)
            return 0;
        chroma[0] = 82;
        chroma[1] = 86;
        chroma[2] = 50;
        chroma[3] = 52;
        pitches[0] = (uint)(w * 3);
        lines[0] = (uint)h;
        return 1;
    }

    private IntPtr Lock(IntPtr opaque, IntPtr* planes)
    {
        _mutex!.Wait();
        planes[0] = _buffer;
        return IntPtr.Zero;
    }

    private void Unlock(IntPtr opaque, IntPtr picture, IntPtr* planes)
    {
        Volatile.Write(ref _frameReady, true);
        _mutex!.Release();
    }
}
