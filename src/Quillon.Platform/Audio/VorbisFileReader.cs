/*
 * Decodes Ogg Vorbis through function pointers into the native library, which pulls its bytes from
 * the managed stream through the callbacks. The constructor loads the library, opens the stream
 * over a StreamHandle and reads the format; ReadFrames then decodes forward and SeekFrame moves
 * the decoder. They share the unmanaged state _vf, which is null once released. Release clears the
 * decoder before freeing the handle, because the decoder still holds the handle's pointer.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Platform.Native;

namespace Quillon.Platform.Audio;

/// <summary>Decodes Ogg Vorbis through the system's reference library (libvorbisfile), channels in WAV order.</summary>
internal sealed unsafe class VorbisFileReader : IAudioSampleReader
{
    // Larger than the library's own file state on every build; the library only writes what it declares.
    private const int FileStateBytes = 8192;
    /// <summary>
    /// Loaded on first use and shared by all readers. Lazy keeps the exception of a failed load, so
    /// later readers fail the same way without another attempt.
    /// </summary>
    private static readonly Lazy<Api> Library = new(() => new Api());
    private readonly Api _api;
    private readonly StreamHandle _source;
    /// <summary>
    /// Gives the decoder's channel for each output channel; null means the order is the same.
    /// </summary>
    private readonly int[]? _map;
    private byte* _vf;

    public VorbisFileReader(Stream stream)
    {
        try
        {
            _api = Library.Value;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The finalizer runs even when the constructor throws, and Release would then use
            // _source, which is not set yet.
            GC.SuppressFinalize(this);
            throw new InvalidDataException($"Ogg Vorbis cannot be decoded: {e.Message}", e);
        }
        _source = new StreamHandle(stream);
        // Unmanaged memory does not move, so the library can keep pointers to it between calls.
        _vf = (byte*)NativeMemory.AllocZeroed(FileStateBytes);
        var callbacks = new Callbacks { Read = &ReadCallback, Seek = &SeekCallback, Close = &CloseCallback, Tell = &TellCallback };
        var rc = _api.OpenCallbacks((void*)_source.Pointer, _vf, null, 0, callbacks);
        if (rc != 0)
        {
            // a failed open leaves nothing to clear
            NativeMemory.Free(_vf);
            // Keeps the finalizer from clearing and freeing the state again after this throw.
            _vf = null;
            _source.Dispose();
            throw new InvalidDataException($"not a readable Ogg Vorbis stream (error {rc})");
        }
        var info = _api.Info(_vf, -1);
        // Fields are read by offset from the library's vorbis_info: an int version at 0, the
        // channels at 4, the rate at 8. A null result leaves both at 0, which is refused below.
        Channels = info == null ? 0 : *(int*)((byte*)info + 4);
        var rate = info == null ? 0 : *(nint*)((byte*)info + 8);
        Frequency = rate is > 0 and <= int.MaxValue ? (int)rate : 0;
        if (Channels < 1 || Frequency < 1)
        {
            Dispose();
            throw new InvalidDataException("Ogg Vorbis stream without channels or sample rate");
        }
        var total = _api.PcmTotal(_vf, -1);
        // A negative total is an error code, as for a stream that cannot seek; -1 then stands for
        // an unknown length.
        FrameCount = total >= 0 ? total : -1;
        _map = ChannelOrder.VorbisToWav(Channels);
    }

    public int Channels { get; }

    public int Frequency { get; }

    public long FrameCount { get; }

    public int ReadFrames(Span<float> interleaved)
    {
        if (_vf == null)
            throw new ObjectDisposedException(nameof(VorbisFileReader));
        var want = interleaved.Length / Channels;
        var done = 0;
        while (done < want)
        {
            float** pcm;
            int section;
            // One call may give fewer frames than asked, hence the loop. The samples stay in the
            // library's memory, one array per channel, and must be copied before the next call.
            var n = (int)_api.ReadFloat(_vf, &pcm, want - done, &section);
            if (n == -3)
                continue; // a hole in the data: the library goes on after it
            if (n <= 0)
                break;
            // Checked before the copy, which relies on pcm holding Channels arrays.
            if (_api.Info(_vf, -1) is var info && info != null && *(int*)((byte*)info + 4) != Channels)
                break; // a chained stream whose next link has another layout ends here
            var outSpan = interleaved.Slice(done * Channels, n * Channels);
            for (var c = 0; c < Channels; c++)
            {
                var src = pcm[_map?[c] ?? c];
                // Interleaves the separate channel arrays: in stereo, frame 1 of channel 0 lands
                // at index 2.
                for (var i = 0; i < n; i++)
                    outSpan[i * Channels + c] = src[i];
            }
            done += n;
        }
        return done;
    }

    public void SeekFrame(long frame)
    {
        if (_vf == null)
            throw new ObjectDisposedException(nameof(VorbisFileReader));
        var target = Math.Max(0, frame);
        // With an unknown length only the lower bound applies, and the library judges the rest.
        if (FrameCount >= 0)
            target = Math.Min(target, FrameCount);
        if (_api.PcmSeek(_vf, target) != 0)
            throw new InvalidDataException($"Ogg Vorbis stream cannot seek to frame {target}");
    }

    // a clip dropped without being destroyed still gives its decoder's memory back
    ~VorbisFileReader() => Release();

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        if (_vf != null)
        {
            _api.Clear(_vf);
            NativeMemory.Free(_vf);
            // Null marks the state as released, so a second call frees nothing twice.
            _vf = null;
        }
        _source.Dispose();
    }

    /// <summary>
    /// Passed to the library by value, so the field order and signatures must match its
    /// ov_callbacks struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Callbacks
    {
        public delegate* unmanaged[Cdecl]<byte*, nuint, nuint, void*, nuint> Read;
        public delegate* unmanaged[Cdecl]<void*, long, int, int> Seek;
        public delegate* unmanaged[Cdecl]<void*, int> Close;
        public delegate* unmanaged[Cdecl]<void*, nint> Tell;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static nuint ReadCallback(byte* buffer, nuint size, nuint count, void* source)
    {
        if (size == 0)
            return 0;
        var got = StreamHandle.Read((IntPtr)source, buffer, (long)(size * count));
        // The library counts items as fread does: 10 bytes at size 4 report 2. An error and the
        // end of the data both give 0.
        return got <= 0 ? 0 : (nuint)got / size;
    }

    /// <summary>
    /// The library expects 0 for success, not the new position.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SeekCallback(void* source, long offset, int whence) => StreamHandle.Seek((IntPtr)source, offset, whence) < 0 ? -1 : 0;

    // the stream belongs to the caller
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CloseCallback(void* source) => 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static nint TellCallback(void* source) => (nint)StreamHandle.Tell((IntPtr)source);

    /// <summary>
    /// Holds the library's exports as typed function pointers. The casts check nothing, so each
    /// signature must match the C declaration exactly.
    /// </summary>
    private sealed class Api
    {
        public readonly delegate* unmanaged[Cdecl]<void*, byte*, byte*, nint, Callbacks, int> OpenCallbacks;
        public readonly delegate* unmanaged[Cdecl]<byte*, int, void*> Info;
        public readonly delegate* unmanaged[Cdecl]<byte*, int, long> PcmTotal;
        public readonly delegate* unmanaged[Cdecl]<byte*, float***, int, int*, nint> ReadFloat;
        public readonly delegate* unmanaged[Cdecl]<byte*, long, int> PcmSeek;
        public readonly delegate* unmanaged[Cdecl]<byte*, int> Clear;

        public Api()
        {
            var lib = NativeLibraries.Load("libvorbisfile3", "libvorbisfile.so.3", "vorbisfile", "libvorbisfile.dylib", "libvorbisfile.dll");
            OpenCallbacks = (delegate* unmanaged[Cdecl]<void*, byte*, byte*, nint, Callbacks, int>)NativeLibraries.Export(lib, "ov_open_callbacks");
            Info = (delegate* unmanaged[Cdecl]<byte*, int, void*>)NativeLibraries.Export(lib, "ov_info");
            PcmTotal = (delegate* unmanaged[Cdecl]<byte*, int, long>)NativeLibraries.Export(lib, "ov_pcm_total");
            ReadFloat = (delegate* unmanaged[Cdecl]<byte*, float***, int, int*, nint>)NativeLibraries.Export(lib, "ov_read_float");
            PcmSeek = (delegate* unmanaged[Cdecl]<byte*, long, int>)NativeLibraries.Export(lib, "ov_pcm_seek");
            Clear = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibraries.Export(lib, "ov_clear");
        }
    }
}
