using System.Runtime.InteropServices;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Pixel rows go up tightly packed: a row of packed RGB is rarely a multiple of four bytes, and GL's default
/// unpack alignment of four would skew every row after the first.
/// </summary>
internal static unsafe class GlUnpack
{
    private const uint UnpackAlignment = 0x0CF5;
    private static delegate* unmanaged[Cdecl]<uint, int, void> s_pixelStore;
    private static bool s_looked;

    /// <summary>Sets the unpack alignment to 1 in the current context (rlgl uploads through the same library).</summary>
    public static void TightRows()
    {
        if (!s_looked)
        {
            s_looked = true;
            if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glPixelStorei", out var f))
                s_pixelStore = (delegate* unmanaged[Cdecl]<uint, int, void>)f;
        }
        if (s_pixelStore != null)
            s_pixelStore(UnpackAlignment, 1);
    }
}
