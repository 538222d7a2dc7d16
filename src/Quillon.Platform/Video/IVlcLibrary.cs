namespace Quillon.Platform.Video;

/// <summary>Called on the decoder thread when a picture is to be decoded: sets plane 0 and returns the picture id.</summary>
[System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
public unsafe delegate IntPtr VlcLockCallback(IntPtr opaque, IntPtr* planes);

/// <summary>Called on the decoder thread once the picture is written.</summary>
[System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
public unsafe delegate void VlcUnlockCallback(IntPtr opaque, IntPtr picture, IntPtr* planes);

/// <summary>Called on the decoder thread when a picture is due on screen.</summary>
[System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
public delegate void VlcDisplayCallback(IntPtr opaque, IntPtr picture);

/// <summary>
/// Called on the decoder thread when the picture format is set up: may change the four-byte chroma code, and
/// gives the pitches and line counts of the planes; answers the number of picture buffers, 0 for failure.
/// </summary>
[System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
public unsafe delegate uint VlcFormatCallback(IntPtr* opaque, byte* chroma, uint* width, uint* height, uint* pitches, uint* lines);

/// <summary>Called on the decoder thread when the pictures of the last format are no longer used.</summary>
[System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
public delegate void VlcCleanupCallback(IntPtr opaque);

/// <summary>States a media player reports.</summary>
public enum VlcState
{
    NothingSpecial = 0,
    Opening = 1,
    Buffering = 2,
    Playing = 3,
    Paused = 4,
    Stopped = 5,
    Ended = 6,
    Error = 7,
}

/// <summary>
/// The entry points of the media library used here, by their C names. A missing entry point throws
/// <see cref="EntryPointNotFoundException"/> naming it; handles are native pointers, zero for none. Callbacks
/// must be kept referenced by the caller for as long as the media player may call them.
/// </summary>
public interface IVlcLibrary
{
    IntPtr New(IReadOnlyList<string> options);
    void Release(IntPtr instance);
    IntPtr MediaNewPath(IntPtr instance, string path);
    IntPtr MediaNewLocation(IntPtr instance, string location);
    void MediaAddOption(IntPtr media, string option);
    void MediaRelease(IntPtr media);
    /// <summary>Starts reading the media's tracks in the background; 0 when started.</summary>
    int MediaParseWithOptions(IntPtr media, int flags, int timeoutMilliseconds);
    /// <summary>0 while not parsed; then skipped 1, failed 2, timed out 3, done 4.</summary>
    int MediaGetParsedStatus(IntPtr media);
    /// <summary>The shown size of the media's first video track, false when it has none or it is unknown.</summary>
    bool MediaVideoSize(IntPtr media, out int width, out int height);
    IntPtr MediaPlayerNewFromMedia(IntPtr media);
    void MediaPlayerRelease(IntPtr player);
    int MediaPlayerPlay(IntPtr player);
    void MediaPlayerSetPause(IntPtr player, bool pause);
    void MediaPlayerStop(IntPtr player);
    long MediaPlayerGetTime(IntPtr player);
    void MediaPlayerSetTime(IntPtr player, long milliseconds);
    VlcState MediaPlayerGetState(IntPtr player);
    int AudioSetVolume(IntPtr player, int volume);
    void VideoSetCallbacks(IntPtr player, VlcLockCallback? lockCallback, VlcUnlockCallback? unlockCallback, VlcDisplayCallback? displayCallback, IntPtr opaque);
    void VideoSetFormatCallbacks(IntPtr player, VlcFormatCallback? format, VlcCleanupCallback? cleanup);
    /// <summary>The library's last error message on this thread, or none.</summary>
    string? ErrorMessage();
}
