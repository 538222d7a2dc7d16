using System.Runtime.InteropServices;
using Quillon.Platform.Native;

namespace Quillon.Player.Resources;

/// <summary>The native WebP decoder, bound on first use.</summary>
internal sealed unsafe class WebPNative
{
    /// <summary>Names tried in turn; the plain name first, then the Debian library that ships without a dev link.</summary>
    private static readonly string[] DefaultNames = { "webp", "libwebp.so.7", "libwebp.so", "libwebp.dylib", "libwebp.dll" };

    private readonly string[] _libraryNames;
    private readonly string _decodeName;
    private readonly string _infoName;
    private readonly object _gate = new();
    private bool _bound;
    private BindError? _error;
    private string _message = "";
    private delegate* unmanaged[Cdecl]<byte*, nuint, byte*, nuint, int, byte*> _decode;
    private delegate* unmanaged[Cdecl]<byte*, nuint, int*, int*, int> _getInfo;

    public WebPNative(string[]? libraryNames = null, string decodeName = "WebPDecodeRGBAInto", string infoName = "WebPGetInfo")
    {
        _libraryNames = libraryNames ?? DefaultNames;
        _decodeName = decodeName;
        _infoName = infoName;
    }

    public static WebPNative Default { get; } = new();

    public enum BindError
    {
        LibraryMissing,
        EntryPointMissing,
    }

    /// <summary>Binds the library; on failure gives the kind of failure and its message.</summary>
    public bool TryBind(out BindError error, out string message)
    {
        lock (_gate)
        {
            if (!_bound)
                Bind();
            error = _error ?? default;
            message = _message;
            return _error == null;
        }
    }

    private void Bind()
    {
        _bound = true;
        IntPtr handle;
        try
        {
            handle = NativeLibraries.Load("libwebp7", _libraryNames);
        }
        catch (DllNotFoundException e)
        {
            _error = BindError.LibraryMissing;
            _message = e.Message;
            return;
        }
        try
        {
            _decode = (delegate* unmanaged[Cdecl]<byte*, nuint, byte*, nuint, int, byte*>)NativeLibrary.GetExport(handle, _decodeName);
            _getInfo = (delegate* unmanaged[Cdecl]<byte*, nuint, int*, int*, int>)NativeLibrary.GetExport(handle, _infoName);
        }
        catch (EntryPointNotFoundException e)
        {
            _error = BindError.EntryPointMissing;
            _message = e.Message;
        }
    }

    /// <summary>The size the library reads from the bitstream, or false when it refuses the data.</summary>
    public bool GetInfo(byte[] data, out int width, out int height)
    {
        int w = 0, h = 0;
        int ok;
        fixed (byte* input = data)
            ok = _getInfo(input, (nuint)data.Length, &w, &h);
        width = w;
        height = h;
        return ok != 0;
    }

    /// <summary>Decodes into a top-first RGBA buffer of the given stride; false when the library fails.</summary>
    public bool DecodeRgbaInto(byte[] data, byte[] output, int stride)
    {
        fixed (byte* input = data)
        fixed (byte* outPtr = output)
            return _decode(input, (nuint)data.Length, outPtr, (nuint)output.Length, stride) != null;
    }
}
