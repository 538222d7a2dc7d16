/*
 * Drives the native mpg123 library through a table of function pointers loaded once and shared by
 * the readers. The constructor sets flags and output formats, installs the stream callbacks, opens
 * the handle, reads the format, scans for the length and rewinds; that order matters, since
 * opening already depends on the earlier settings. ReadFrames and SeekFrame then work on the open
 * handle, while the library pulls its bytes back through ReadCallback and SeekCallback. Dispose or
 * the finalizer frees the native handle before the stream handle that the callbacks use.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Platform.Native;

namespace Quillon.Platform.Audio;

/// <summary>
/// Decodes MPEG audio through the system's libmpg123 as 32-bit float, gapless: the encoder's delay and padding
/// are cut, so a clip holds exactly the frames that were encoded and loops without a gap.
/// </summary>
internal sealed unsafe class Mpg123Reader : IAudioSampleReader
{
    /// <summary>
    /// These codes, parameter numbers and flags are compared with or passed to the native library,
    /// so they must match its header; nothing checks them at build time.
    /// </summary>
    private const int Ok = 0;
    private const int Done = -12;
    private const int NewFormat = -11;
    private const int NeedMore = -10;
    private const int AddFlags = 2;
    private const int ResyncLimit = 14;
    private const long FlagQuiet = 0x20;
    private const long FlagGapless = 0x40;
    private const int EncodingFloat32 = 0x200;
    private const int MonoAndStereo = 3;
    /// <summary>
    /// Loaded when the first reader is built. Lazy also keeps a failure, so once loading has
    /// failed, later readers get the same exception without another try.
    /// </summary>
    private static readonly Lazy<Api> Library = new(() => new Api());
    private readonly Api _api;
    /// <summary>
    /// Its pointer is what the native side hands back to the callbacks, so it must outlive the
    /// decoder handle.
    /// </summary>
    private readonly StreamHandle _source;
    /// <summary>
    /// Zero once released; ReadFrames and SeekFrame test it before calling native code.
    /// </summary>
    private IntPtr _handle;

    public Mpg123Reader(Stream stream)
    {
        try
        {
            _api = Library.Value;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The finalizer would run even though the constructor threw, and Release would then
            // use _source, which is still null here.
            GC.SuppressFinalize(this);
            throw new InvalidDataException($"MPEG audio cannot be decoded: {e.Message}", e);
        }
        _source = new StreamHandle(stream);
        int error;
        _handle = _api.New(null, &error);
        if (_handle == IntPtr.Zero)
        {
            // The catch that cleans up covers only the steps after this one, so the stream handle
            // is released here.
            _source.Dispose();
            throw new InvalidDataException($"MPEG decoder could not start: {Message(error)}");
        }
        try
        {
            Check(_api.Param(_handle, AddFlags, (nint)(FlagGapless | FlagQuiet), 0), "flags");
            // a file of anything else gets only a short search for a frame
            Check(_api.Param(_handle, ResyncLimit, 2048, 0), "resync limit");
            // All output formats are cleared, then 32-bit float is allowed at each rate the
            // library lists, in mono and stereo. The decoder therefore keeps the sound's own rate
            // and ReadFrames can write straight into a float buffer.
            Check(_api.FormatNone(_handle), "formats");
            nint* rates;
            nuint count;
            _api.Rates(&rates, &count);
            for (nuint i = 0; i < count; i++)
                Check(_api.Format(_handle, rates[i], MonoAndStereo, EncodingFloat32), "formats");
            // The callbacks go in before opening because the open handle reads through them. The
            // last argument, a cleanup callback, is null: Release frees the stream handle instead.
            Check(_api.ReplaceReader(_handle, &ReadCallback, &SeekCallback, null), "reader");
            Check(_api.OpenHandle(_handle, (void*)_source.Pointer), "open");
            nint rate;
            int channels, encoding;
            // This makes the library read up to the first audio frame, so data without one fails
            // here.
            Check(_api.GetFormat(_handle, &rate, &channels, &encoding), "no MPEG audio frame found");
            // The upper limit on the rate keeps the cast to int below from losing bits.
            if (channels < 1 || rate < 1 || rate > int.MaxValue || encoding != EncodingFloat32)
                throw new InvalidDataException("no MPEG audio frame found");
            Channels = channels;
            Frequency = (int)rate;
            // a scan of every frame gives the exact, gapless length
            Check(_api.Scan(_handle), "scan");
            // A negative result means the length is not known and becomes the interface's -1.
            var length = _api.Length(_handle);
            FrameCount = length >= 0 ? length : -1;
            // Puts the decoder back at frame 0, so the first ReadFrames starts at the beginning of
            // the sound.
            if (_api.Seek(_handle, 0, 0) < 0)
                throw new InvalidDataException("MPEG stream cannot go back to its start");
        }
        catch
        {
            // Frees the native decoder and the stream handle for a failure at any step above, as
            // the caller never receives the object.
            Dispose();
            throw;
        }
    }

    public int Channels { get; }

    public int Frequency { get; }

    public long FrameCount { get; }

    /// <summary>
    /// Loops until the buffer is full or the decoder stops, since one native read may give less
    /// than asked. Returning 0 tells the caller the sound has ended.
    /// </summary>
    public int ReadFrames(Span<float> interleaved)
    {
        if (_handle == IntPtr.Zero)
            throw new ObjectDisposedException(nameof(Mpg123Reader));
        var frameBytes = Channels * sizeof(float);
        // Whole frames only, in bytes: 4097 floats of stereo make 2048 frames of 8 bytes, so 16384
        // bytes are wanted.
        var want = interleaved.Length / Channels * frameBytes;
        if (want == 0)
            return 0;
        var got = 0;
        // Pinned so the garbage collector cannot move the buffer while native code writes to it.
        fixed (float* output = interleaved)
        {
            var dst = (byte*)output;
            while (got < want)
            {
                nuint done;
                var rc = _api.Read(_handle, dst + got, (nuint)(want - got), &done);
                // Counted before the result code is examined, because a call that ends or
                // interrupts decoding can still have delivered bytes.
                got += (int)done;
                if (rc == Ok || rc == NeedMore)
                {
                    // With no bytes and a request for more input, another call would make no
                    // progress and the loop would not end.
                    if (done == 0 && rc == NeedMore)
                        break;
                    continue;
                }
                // A format report can come without any change, such as at the start of a stream,
                // so reading goes on if channels and rate are still those published by the
                // constructor.
                if (rc == NewFormat)
                {
                    nint rate;
                    int channels, encoding;
                    if (_api.GetFormat(_handle, &rate, &channels, &encoding) != Ok || channels != Channels || rate != Frequency)
                        break; // a stream that changes its layout ends there
                    continue;
                }
                break; // done or damaged: what was decoded so far stands
            }
        }
        // only whole frames
        return got / frameBytes;
    }

    /// <summary>
    /// Negative frames go to the start. The final 0 asks for a position counted from the beginning,
    /// and a negative result means the seek failed.
    /// </summary>
    public void SeekFrame(long frame)
    {
        if (_handle == IntPtr.Zero)
            throw new ObjectDisposedException(nameof(Mpg123Reader));
        if (_api.Seek(_handle, Math.Max(0, frame), 0) < 0)
            throw new InvalidDataException($"MPEG stream cannot seek to frame {frame}");
    }

    // a clip dropped without being destroyed still gives its decoder's memory back
    ~Mpg123Reader() => Release();

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Shared by Dispose and the finalizer. The decoder is closed and deleted first because it
    /// holds the stream handle's pointer; clearing _handle prevents a second native delete.
    /// </summary>
    private void Release()
    {
        if (_handle != IntPtr.Zero)
        {
            _api.Close(_handle);
            _api.Delete(_handle);
            _handle = IntPtr.Zero;
        }
        _source.Dispose();
    }

    private void Check(int rc, string what)
    {
        if (rc != Ok)
            throw new InvalidDataException($"not a readable MPEG audio stream ({what}: {Message(rc)})");
    }

    /// <summary>
    /// Copies the library's text for the code into a managed string; without a text, code -10 reads
    /// "error -10".
    /// </summary>
    private string Message(int rc)
    {
        var p = _api.PlainError(rc);
        return p == null ? $"error {rc}" : Marshal.PtrToStringUTF8((IntPtr)p) ?? $"error {rc}";
    }

    /// <summary>
    /// Native code can call only a static method here, so the source pointer says which stream to
    /// read. The count is capped at int.MaxValue, and the library asks again for the rest.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static nint ReadCallback(void* source, byte* buffer, nuint count) =>
        (nint)StreamHandle.Read((IntPtr)source, buffer, (long)Math.Min(count, (nuint)int.MaxValue));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static long SeekCallback(void* source, long offset, int whence) => StreamHandle.Seek((IntPtr)source, offset, whence);

    /// <summary>
    /// Function pointers into the library, one per function used. The runtime does not compare
    /// these signatures with the native ones: a wrong parameter type or calling convention corrupts
    /// the call instead of raising an error, so a field and its cast in the constructor must change
    /// together.
    /// </summary>
    private sealed class Api
    {
        public readonly delegate* unmanaged[Cdecl]<byte*, int*, IntPtr> New;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int, nint, double, int> Param;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> FormatNone;
        /// <summary>
        /// Yields a pointer to the library's own rate table, which the caller must not free.
        /// </summary>
        public readonly delegate* unmanaged[Cdecl]<nint**, nuint*, void> Rates;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, nint, int, int, int> Format;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<void*, byte*, nuint, nint>, delegate* unmanaged[Cdecl]<void*, long, int, long>, void*, int> ReplaceReader;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, void*, int> OpenHandle;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, nint*, int*, int*, int> GetFormat;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> Scan;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, long> Length;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, long, int, long> Seek;
        /// <summary>
        /// The sizes are in bytes, not samples; the last pointer receives the number of bytes
        /// written.
        /// </summary>
        public readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, nuint*, int> Read;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> Close;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, void> Delete;
        public readonly delegate* unmanaged[Cdecl]<int, byte*> PlainError;

        public Api()
        {
            var lib = NativeLibraries.Load("libmpg123-0", "libmpg123.so.0", "mpg123", "libmpg123.dylib", "libmpg123-0.dll");
            // versions before 1.27 need the library started once; later ones ignore it
            if (NativeLibrary.TryGetExport(lib, "mpg123_init", out var init))
                ((delegate* unmanaged[Cdecl]<int>)init)();
            New = (delegate* unmanaged[Cdecl]<byte*, int*, IntPtr>)NativeLibraries.Export(lib, "mpg123_new");
            Param = (delegate* unmanaged[Cdecl]<IntPtr, int, nint, double, int>)NativeLibraries.Export(lib, "mpg123_param");
            FormatNone = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibraries.Export(lib, "mpg123_format_none");
            Rates = (delegate* unmanaged[Cdecl]<nint**, nuint*, void>)NativeLibraries.Export(lib, "mpg123_rates");
            Format = (delegate* unmanaged[Cdecl]<IntPtr, nint, int, int, int>)NativeLibraries.Export(lib, "mpg123_format");
            // the explicitly 64-bit offset forms, the same on every build of the library
            ReplaceReader = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<void*, byte*, nuint, nint>, delegate* unmanaged[Cdecl]<void*, long, int, long>, void*, int>)
                NativeLibraries.Export(lib, "mpg123_replace_reader_handle_64");
            OpenHandle = (delegate* unmanaged[Cdecl]<IntPtr, void*, int>)NativeLibraries.Export(lib, "mpg123_open_handle_64");
            GetFormat = (delegate* unmanaged[Cdecl]<IntPtr, nint*, int*, int*, int>)NativeLibraries.Export(lib, "mpg123_getformat");
            Scan = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibraries.Export(lib, "mpg123_scan");
            // Length and Seek count in sample frames, as FrameCount and SeekFrame do, so no
            // conversion is needed.
            Length = (delegate* unmanaged[Cdecl]<IntPtr, long>)NativeLibraries.Export(lib, "mpg123_length_64");
            Seek = (delegate* unmanaged[Cdecl]<IntPtr, long, int, long>)NativeLibraries.Export(lib, "mpg123_seek_64");
            Read = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, nuint*, int>)NativeLibraries.Export(lib, "mpg123_read");
            Close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibraries.Export(lib, "mpg123_close");
            Delete = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibraries.Export(lib, "mpg123_delete");
            PlainError = (delegate* unmanaged[Cdecl]<int, byte*>)NativeLibraries.Export(lib, "mpg123_plain_strerror");
        }
    }
}
