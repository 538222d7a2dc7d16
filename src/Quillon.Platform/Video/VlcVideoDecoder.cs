using System.Runtime.InteropServices;

namespace Quillon.Platform.Video;

/// <summary>
/// A video decoded by the system's media library on its own threads into packed 24-bit RGB pictures. The
/// decoder thread writes between lock and unlock; the main thread copies the newest picture under the same lock.
/// </summary>
public sealed unsafe class VlcVideoDecoder : IVideoDecoder
{
    private static readonly string[] s_options =
    {
        "--no-xlib", "--no-video-title-show", "--no-osd", "--no-spu", "--no-stats", "--no-snapshot-preview", "--quiet",
        // nothing is drawn over the pictures, so no fonts are loaded for it
        "--text-renderer=tdummy",
    };

    private static readonly object s_gate = new();
    private static Task<(IntPtr Instance, string? Error)>? s_instance;
    // Players still running, and releases still on their way: a process that ends must stop them first, or the
    // library's threads call into a runtime that is being torn down.
    private static readonly HashSet<VlcVideoDecoder> s_live = new();
    private static readonly List<Task> s_releases = new();
    private static bool s_exitHooked;

    private readonly IVlcLibrary _library;
    // Not thread-affine: libvlc may lock and unlock from different threads.
    private readonly SemaphoreSlim _frameLock = new(1, 1);
    // Held for the life of the media player, which calls them through raw pointers.
    private readonly VlcLockCallback _lock;
    private readonly VlcUnlockCallback _unlock;
    private readonly VlcDisplayCallback _display;
    private readonly VlcFormatCallback _format;
    private readonly VlcCleanupCallback _cleanup;
    private IntPtr _player;
    private IntPtr _buffer;
    private int _width;
    private int _height;
    private volatile bool _frameReady;
    // The size the media's track reports. The library offers pictures at its decoder's padded size and scales
    // into whatever size is answered, so a padded offer near this size is answered with this size.
    private volatile int _trackWidth;
    private volatile int _trackHeight;
    private IntPtr _media;
    private bool _parsing;
    private bool _anyFrame;
    private string? _source;
    private bool _loop;
    // Opened before the shared instance had started; the media is made once it has.
    private bool _waitingForInstance;
    private string? _error;
    private bool _disposed;

    private VlcVideoDecoder(IVlcLibrary library)
    {
        _library = library;
        _lock = Lock;
        _unlock = Unlock;
        _display = (_, _) => { };
        _format = Format;
        _cleanup = Cleanup;
    }

    /// <summary>
    /// Set before the first video on a machine with no sound service or card: the library then neither decodes the
    /// clips' sound nor keeps trying to open a card for it.
    /// </summary>
    public static bool WithoutSound { get; set; }

    /// <summary>Whether the media library loads and starts on this machine (waits for it to start); the answer is kept.</summary>
    public static bool IsAvailable => StartInstance().Result.Instance != IntPtr.Zero;

    /// <summary>A decoder over the shared library instance, or none (with the reason) when the library is missing.</summary>
    public static VlcVideoDecoder? TryCreate(out string? error)
    {
        var start = StartInstance();
        error = start.IsCompleted ? start.Result.Error : null;
        if (error != null)
            return null;
        try
        {
            return new VlcVideoDecoder(VlcLibrary.Shared);
        }
        catch (DllNotFoundException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// One library instance serves every decoder. Starting it scans the plugins, which can take a while on a busy
    /// machine, so it starts off the main thread the first time a video is asked for.
    /// </summary>
    private static Task<(IntPtr Instance, string? Error)> StartInstance()
    {
        lock (s_gate)
        {
            if (s_instance is null)
            {
                // The start loads plugins (and the libraries they need) with their constructors; a process that
                // exits meanwhile runs those against a runtime being torn down and aborts. A quick exit waits for it.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => s_instance?.ContinueWith(_ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(10));
            }
            return s_instance ??= Task.Run(() =>
            {
                try
                {
                    var library = VlcLibrary.Shared;
                    var instance = library.New(WithoutSound ? [.. s_options, "--no-audio"] : s_options);
                    return instance == IntPtr.Zero
                        ? (IntPtr.Zero, "the media library did not start: " + (library.ErrorMessage() ?? "no reason given"))
                        : (instance, (string?)null);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    return (IntPtr.Zero, e.Message);
                }
            });
        }
    }

    public string? Error => _error;

    public bool HasNewFrame => _frameReady;

    public long Time => _player == IntPtr.Zero ? -1 : _library.MediaPlayerGetTime(_player);

    public bool Open(string source, bool loop)
    {
        if (_disposed || _player != IntPtr.Zero || _source != null)
            throw new InvalidOperationException("a video decoder opens one video; make a new decoder for the next");
        _source = source;
        _loop = loop;
        var start = StartInstance();
        if (!start.IsCompleted)
        {
            _waitingForInstance = true;
            return true;
        }
        return OpenMedia(start.Result.Instance);
    }

    private bool OpenMedia(IntPtr instance)
    {
        _waitingForInstance = false;
        if (instance == IntPtr.Zero)
        {
            _error = $"video {_source}: " + (StartInstance().Result.Error ?? "the media library did not start");
            return false;
        }
        var source = _source!;
        var media = source.Contains("://", StringComparison.Ordinal)
            ? _library.MediaNewLocation(instance, source)
            : _library.MediaNewPath(instance, source);
        if (media == IntPtr.Zero)
            return false;
        if (_loop)
            _library.MediaAddOption(media, ":input-repeat=65535");
        _player = _library.MediaPlayerNewFromMedia(media);
        if (_player == IntPtr.Zero)
        {
            _library.MediaRelease(media);
            return false;
        }
        _media = media;
        lock (s_gate)
        {
            s_live.Add(this);
            if (!s_exitHooked)
            {
                s_exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAllAtExit();
            }
        }
        _library.VideoSetCallbacks(_player, _lock, _unlock, _display, IntPtr.Zero);
        _library.VideoSetFormatCallbacks(_player, _format, _cleanup);
        // The track's size is read in the background first; playback starts once it is known (or cannot be).
        _parsing = _library.MediaParseWithOptions(media, ParseLocal, ParseTimeoutMilliseconds) == 0;
        return _parsing || Start();
    }

    private const int ParseLocal = 0;
    private const long OneThreadPixels = 1280 * 720;
    private const int ParseTimeoutMilliseconds = 1500;

    private bool Start()
    {
        _parsing = false;
        if (_library.MediaVideoSize(_media, out var w, out var h))
        {
            _trackWidth = w;
            _trackHeight = h;
            // The library gives a decoder a thread per core, each with its own decoding state and memory; a picture
            // this small decodes in a few milliseconds on one, which then needs a fraction of that memory.
            if ((long)w * h <= OneThreadPixels)
                _library.MediaAddOption(_media, ":avcodec-threads=1");
        }
        if (_library.MediaPlayerPlay(_player) == 0)
            return true;
        _error = $"video {_source}: the media library could not start it";
        return false;
    }

    public void Play()
    {
        // While the tracks are read, playback is about to start anyway.
        if (_player == IntPtr.Zero || _parsing)
            return;
        var state = _library.MediaPlayerGetState(_player);
        if (state == VlcState.Paused)
            _library.MediaPlayerSetPause(_player, false);
        else if (state != VlcState.Playing)
            _library.MediaPlayerPlay(_player);
    }

    public void Pause()
    {
        if (_player != IntPtr.Zero)
            _library.MediaPlayerSetPause(_player, true);
    }

    /// <summary>Pauses and rewinds. A full stop waits for the library's threads, which only <see cref="Dispose"/> does, off the main thread.</summary>
    public void Stop()
    {
        if (_player == IntPtr.Zero || _parsing)
            return;
        _library.MediaPlayerSetPause(_player, true);
        _library.MediaPlayerSetTime(_player, 0);
    }

    public void Seek(long milliseconds)
    {
        if (_player != IntPtr.Zero)
            _library.MediaPlayerSetTime(_player, Math.Max(0, milliseconds));
    }

    public void SetVolume(float volume)
    {
        if (_player != IntPtr.Zero)
            _library.AudioSetVolume(_player, (int)(Math.Clamp(volume, 0f, 1f) * 100f));
    }

    public bool TryTakeFrame(Func<int, int, byte[]> buffer, out int width, out int height)
    {
        width = height = 0;
        if (_waitingForInstance && StartInstance() is { IsCompleted: true } started)
        {
            if (!OpenMedia(started.Result.Instance) && _error == null)
                _error = $"video {_source}: cannot be opened";
        }
        if (_player == IntPtr.Zero)
            return false;
        if (_parsing)
        {
            if (_library.MediaGetParsedStatus(_media) == 0)
                return false;
            Start();
        }
        if (_error == null)
        {
            var state = _library.MediaPlayerGetState(_player);
            // Ending before any picture means the source never played either.
            if (state == VlcState.Error || (state == VlcState.Ended && !_anyFrame))
                _error = $"video {_source}: the media library could not play it" + (_library.ErrorMessage() is { } m ? ": " + m : "");
        }
        if (!_frameReady)
            return false;
        _frameLock.Wait();
        try
        {
            _frameReady = false;
            if (_buffer == IntPtr.Zero)
                return false;
            width = _width;
            height = _height;
            var target = buffer(width, height);
            var row = width * 3;
            var pitch = row;
            if (target.Length < row * height)
                throw new ArgumentException($"a {width}x{height} picture needs {row * height} bytes, the buffer has {target.Length}");
            // The library writes the top row first; textures keep the bottom row first.
            var src = (byte*)_buffer;
            fixed (byte* dst = target)
            {
                for (var y = 0; y < height; y++)
                    Buffer.MemoryCopy(src + (long)y * pitch, dst + (long)(height - 1 - y) * row, row, row);
            }
            _anyFrame = true;
            return true;
        }
        finally
        {
            _frameLock.Release();
        }
    }

    /// <summary>Stops and frees the media player off the main thread (stopping waits for the decoder threads), then the buffer.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        var player = _player;
        var media = _media;
        _player = _media = IntPtr.Zero;
        if (player == IntPtr.Zero)
        {
            FreeBuffer();
            return;
        }
        lock (s_gate)
        {
            s_live.Remove(this);
            Task? release = null;
            release = Task.Run(() =>
            {
                _library.MediaPlayerStop(player);
                _library.MediaPlayerRelease(player);
                _library.MediaRelease(media);
                FreeBuffer();
                GC.KeepAlive(this);
                lock (s_gate)
                    s_releases.Remove(release!);
            });
            s_releases.Add(release);
        }
    }

    private static void StopAllAtExit()
    {
        VlcVideoDecoder[] live;
        Task[] releases;
        lock (s_gate)
        {
            live = s_live.ToArray();
            releases = s_releases.ToArray();
        }
        // stopping waits for the decoder threads, so nothing calls back once the process goes on ending
        var stops = live.Select(d => Task.Run(d.Dispose)).ToList();
        Task.WaitAll([.. stops], TimeSpan.FromSeconds(3));
        lock (s_gate)
            releases = [.. releases, .. s_releases];
        Task.WaitAll(releases, TimeSpan.FromSeconds(3));
    }

    private void FreeBuffer()
    {
        _frameLock.Wait();
        try
        {
            if (_buffer != IntPtr.Zero)
                NativeMemory.Free((void*)_buffer);
            _buffer = IntPtr.Zero;
            _width = _height = 0;
            _frameReady = false;
        }
        finally
        {
            _frameLock.Release();
        }
    }

    private uint Format(IntPtr* opaque, byte* chroma, uint* width, uint* height, uint* pitches, uint* lines)
    {
        int w = (int)Math.Min(*width, 16384u), h = (int)Math.Min(*height, 16384u);
        if (IsPaddingOf(w, _trackWidth) && IsPaddingOf(h, _trackHeight))
        {
            w = _trackWidth;
            h = _trackHeight;
        }
        _frameLock.Wait();
        try
        {
            // A new size replaces the buffer; no size hands out none, and answering no buffers stops the library asking.
            if (_buffer != IntPtr.Zero)
                NativeMemory.Free((void*)_buffer);
            _buffer = IntPtr.Zero;
            _width = _height = 0;
            _frameReady = false;
            if (w <= 0 || h <= 0)
                return 0;
            _buffer = (IntPtr)NativeMemory.AllocZeroed((nuint)((long)w * h * 3));
            _width = w;
            _height = h;
        }
        finally
        {
            _frameLock.Release();
        }
        chroma[0] = (byte)'R';
        chroma[1] = (byte)'V';
        chroma[2] = (byte)'2';
        chroma[3] = (byte)'4';
        *width = (uint)w;
        *height = (uint)h;
        pitches[0] = (uint)(w * 3);
        lines[0] = (uint)h;
        return 1;
    }

    // Decoders pad to their block size (16 or 32) and a couple of rows more.
    private static bool IsPaddingOf(int offered, int shown) => shown > 0 && offered >= shown && offered - shown < 40;

    private IntPtr Lock(IntPtr opaque, IntPtr* planes)
    {
        _frameLock.Wait();
        planes[0] = _buffer;
        return IntPtr.Zero;
    }

    private void Unlock(IntPtr opaque, IntPtr picture, IntPtr* planes)
    {
        if (_buffer != IntPtr.Zero)
            _frameReady = true;
        _frameLock.Release();
    }

    private void Cleanup(IntPtr opaque)
    {
        _frameLock.Wait();
        try
        {
            _frameReady = false;
        }
        finally
        {
            _frameLock.Release();
        }
    }
}
