/*
 * Calls the libvlc C API from managed code through function pointers found by name. A binding
 * comes from Open, or from Shared, which keeps one for the whole process; it holds the loaded
 * module and the addresses found so far. Each wrapper asks Export for an address, casts it to a
 * cdecl signature written out by hand, and calls it, so a signature that differs from the C
 * declaration corrupts the call instead of failing to compile. Text goes over as temporary UTF-8
 * copies, freed once the call returns. Results come back unchecked: callers test for zero handles
 * and release what they were given.
 */
using System.Runtime.InteropServices;

namespace Quillon.Platform.Video;

/// <summary>
/// The system's media library, bound by name at run time. Each entry point is looked up on its first call, so a
/// library that lacks one fails only the calls that need it, with the name in the message.
/// </summary>
public sealed unsafe class VlcLibrary : IVlcLibrary
{
    /// <summary>Names tried in turn: Debian ships the library without its development link.</summary>
    public static readonly string[] DefaultNames = { "libvlc.so.5", "libvlc.so", "libvlc" };

    /// <summary>
    /// Guards the two fields below and is held during the load, so threads racing for the first use
    /// cannot load twice.
    /// </summary>
    private static readonly object s_gate = new();
    private static VlcLibrary? s_shared;
    private static string? s_sharedError;

    /// <summary>
    /// Nothing here unloads the module, which keeps the cached addresses valid for the life of the
    /// process.
    /// </summary>
    private readonly IntPtr _handle;
    /// <summary>
    /// Also serves as its own lock. Only addresses that were found are stored, so a missing name is
    /// looked up again, and throws again, on each call.
    /// </summary>
    private readonly Dictionary<string, IntPtr> _exports = new(StringComparer.Ordinal);

    private VlcLibrary(IntPtr handle) => _handle = handle;

    /// <summary>Loads the library; throws <see cref="DllNotFoundException"/> naming the names tried.</summary>
    public static VlcLibrary Open(IReadOnlyList<string>? names = null)
    {
        names ??= DefaultNames;
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
                return new VlcLibrary(handle);
        }
        throw new DllNotFoundException($"unable to load the media library (tried {string.Join(", ", names)}); install libvlc5 and vlc-plugin-base");
    }

    /// <summary>The process's one binding, loaded on first use; a failed load is remembered and thrown again.</summary>
    public static VlcLibrary Shared
    {
        get
        {
            lock (s_gate)
            {
                if (s_shared != null)
                    return s_shared;
                // Only the message is kept, and each later access throws a fresh exception without
                // searching again; a library installed meanwhile is not noticed until the process
                // restarts.
                if (s_sharedError != null)
                    throw new DllNotFoundException(s_sharedError);
                try
                {
                    return s_shared = Open();
                }
                catch (DllNotFoundException e)
                {
                    s_sharedError = e.Message;
                    throw;
                }
            }
        }
    }

    /// <summary>
    /// The lock covers the lookup only; the native call happens after it is released, so a slow
    /// call on one thread does not hold up the others.
    /// </summary>
    private IntPtr Export(string name)
    {
        lock (_exports)
        {
            if (_exports.TryGetValue(name, out var p))
                return p;
            if (!NativeLibrary.TryGetExport(_handle, name, out p))
                throw new EntryPointNotFoundException(name);
            _exports[name] = p;
            return p;
        }
    }

    public IntPtr New(IReadOnlyList<string> options)
    {
        // Looked up before any text is copied, so a missing entry point throws with nothing to
        // free.
        var f = (delegate* unmanaged[Cdecl]<int, IntPtr*, IntPtr>)Export("libvlc_new");
        var argv = new IntPtr[options.Count];
        try
        {
            for (var i = 0; i < argv.Length; i++)
                argv[i] = Marshal.StringToCoTaskMemUTF8(options[i]);
            // Pinned so the collector cannot move the array during the call. With no options the
            // pointer is null and the count 0.
            fixed (IntPtr* p = argv)
                return f(argv.Length, p);
        }
        finally
        {
            // Slots not reached when a copy failed are still zero, which FreeCoTaskMem ignores.
            foreach (var a in argv)
                Marshal.FreeCoTaskMem(a);
        }
    }

    public void Release(IntPtr instance) => ((delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_release"))(instance);

    public IntPtr MediaNewPath(IntPtr instance, string path) => WithText("libvlc_media_new_path", instance, path);

    public IntPtr MediaNewLocation(IntPtr instance, string location) => WithText("libvlc_media_new_location", instance, location);

    public void MediaAddOption(IntPtr media, string option)
    {
        var f = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)Export("libvlc_media_add_option");
        var s = Marshal.StringToCoTaskMemUTF8(option);
        try
        {
            f(media, s);
        }
        finally
        {
            Marshal.FreeCoTaskMem(s);
        }
    }

    public void MediaRelease(IntPtr media) => ((delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_release"))(media);

    public int MediaParseWithOptions(IntPtr media, int flags, int timeoutMilliseconds) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)Export("libvlc_media_parse_with_options"))(media, flags, timeoutMilliseconds);

    public int MediaGetParsedStatus(IntPtr media) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)Export("libvlc_media_get_parsed_status"))(media);

    /// <summary>
    /// The first video track with details decides; later ones are not tried. If that track reports
    /// 0 x 720, the result is false although height is already 720, so callers must go by the
    /// result.
    /// </summary>
    public bool MediaVideoSize(IntPtr media, out int width, out int height)
    {
        width = height = 0;
        IntPtr* tracks = null;
        var count = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr**, uint>)Export("libvlc_media_tracks_get"))(media, &tracks);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // libvlc_media_track_t: codec, fourcc, id, type (video = 1), profile, level, then the track pointer.
                var track = (byte*)tracks[i];
                // Codec, fourcc and id take 4 bytes each, which puts the type at 3 x 4 = 12; six
                // such fields put the pointer at 24, a multiple of 8, so 64-bit layouts add no
                // padding.
                if (*(int*)(track + 12) != 1)
                    continue;
                // libvlc_video_track_t starts with the height, then the width.
                var video = *(uint**)(track + 24);
                if (video == null)
                    continue;
                // Copied out before the finally block releases the memory these point into.
                height = (int)video[0];
                width = (int)video[1];
                return width > 0 && height > 0;
            }
            return false;
        }
        finally
        {
            if (tracks != null)
                ((delegate* unmanaged[Cdecl]<IntPtr*, uint, void>)Export("libvlc_media_tracks_release"))(tracks, count);
        }
    }

    public IntPtr MediaPlayerNewFromMedia(IntPtr media) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)Export("libvlc_media_player_new_from_media"))(media);

    public void MediaPlayerRelease(IntPtr player) => ((delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_player_release"))(player);

    public int MediaPlayerPlay(IntPtr player) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)Export("libvlc_media_player_play"))(player);

    public void MediaPlayerSetPause(IntPtr player, bool pause) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, void>)Export("libvlc_media_player_set_pause"))(player, pause ? 1 : 0);

    public void MediaPlayerStop(IntPtr player) => ((delegate* unmanaged[Cdecl]<IntPtr, void>)Export("libvlc_media_player_stop"))(player);

    public long MediaPlayerGetTime(IntPtr player) => ((delegate* unmanaged[Cdecl]<IntPtr, long>)Export("libvlc_media_player_get_time"))(player);

    public void MediaPlayerSetTime(IntPtr player, long milliseconds) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, long, void>)Export("libvlc_media_player_set_time"))(player, milliseconds);

    /// <summary>
    /// The cast is not checked: a number outside the enum passes through as an unnamed value.
    /// </summary>
    public VlcState MediaPlayerGetState(IntPtr player) =>
        (VlcState)((delegate* unmanaged[Cdecl]<IntPtr, int>)Export("libvlc_media_player_get_state"))(player);

    public int AudioSetVolume(IntPtr player, int volume) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)Export("libvlc_audio_set_volume"))(player, volume);

    public void VideoSetCallbacks(IntPtr player, VlcLockCallback? lockCallback, VlcUnlockCallback? unlockCallback, VlcDisplayCallback? displayCallback, IntPtr opaque) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, void>)Export("libvlc_video_set_callbacks"))(
            player, Pointer(lockCallback), Pointer(unlockCallback), Pointer(displayCallback), opaque);

    public void VideoSetFormatCallbacks(IntPtr player, VlcFormatCallback? format, VlcCleanupCallback? cleanup) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void>)Export("libvlc_video_set_format_callbacks"))(
            player, Pointer(format), Pointer(cleanup));

    /// <summary>
    /// The text is copied into a managed string; the native one stays the library's and must not be
    /// freed here.
    /// </summary>
    public string? ErrorMessage()
    {
        var p = ((delegate* unmanaged[Cdecl]<IntPtr>)Export("libvlc_errmsg"))();
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    private IntPtr WithText(string name, IntPtr handle, string text)
    {
        var f = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)Export(name);
        var s = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            return f(handle, s);
        }
        finally
        {
            Marshal.FreeCoTaskMem(s);
        }
    }

    /// <summary>
    /// A null delegate becomes a zero pointer, meaning no callback. The pointer does not keep its
    /// delegate alive, and a call through it after collection crashes the process, hence the
    /// caller's duty to hold the reference.
    /// </summary>
    private static IntPtr Pointer(Delegate? d) => d is null ? IntPtr.Zero : Marshal.GetFunctionPointerForDelegate(d);
}
