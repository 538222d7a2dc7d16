using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>Copies the colour of one framebuffer into the window's, pixel for pixel (the software rasteriser copies rows).</summary>
internal static unsafe class GlBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void> s_blit;
    private static bool s_looked;

    /// <summary>False where the library lacks the copy; the caller then draws the window the usual way.</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                // the binding's own declaration takes no arguments: look the library's up
                if (NativeLibrary.TryLoad("raylib", typeof(Rl.Raylib).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, "rlBlitFramebuffer", out var f))
                    s_blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void>)f;
            }
            return s_blit != null;
        }
    }

    private static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> s_texImage;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> s_clipControl;
    private static bool s_clipLooked;
    private const uint LowerLeft = 0x8CA1;
    private const uint UpperLeft = 0x8CA2;
    private const uint NegativeOneToOne = 0x935E;

    /// <summary>
    /// True where a framebuffer can be drawn top row first, as the window's rows lie in memory. The window's
    /// copy is then a plain copy of rows; drawn the other way up it is a textured draw turning the frame over,
    /// which on the software rasteriser costs about as much as the rest of a quiet frame.
    /// </summary>
    public static bool CanDrawTopFirst
    {
        get
        {
            if (!s_clipLooked)
            {
                s_clipLooked = true;
                var f = Extension("GL_ARB_clip_control") ? GetProc("glClipControl") : null;
                s_clipControl = (delegate* unmanaged[Cdecl]<uint, uint, void>)f;
            }
            return s_clipControl != null;
        }
    }

    /// <summary>Turns the mapping of what follows to the framebuffer's rows: top first, or back to the usual bottom first.</summary>
    public static void DrawTopFirst(bool on) => s_clipControl(on ? UpperLeft : LowerLeft, NegativeOneToOne);

    /// <summary>
    /// A framebuffer of the window's size to keep frames in. Its pixels are laid out blue first, as a window's are,
    /// so that the software rasteriser copies it to the window row by row instead of converting every pixel.
    /// </summary>
    public static Rl.RenderTexture2D CreateTarget(int width, int height)
    {
        if (s_texImage == null && NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            if (NativeLibrary.TryGetExport(gl, "glTexImage2D", out var t))
                s_texImage = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)t;
            if (NativeLibrary.TryGetExport(gl, "glBindTexture", out var b))
                s_bindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)b;
        }
        if (s_texImage == null || s_bindTexture == null)
            return Rl.Raylib.LoadRenderTexture(width, height);
        var tex = Rl.Rlgl.LoadTexture(null, width, height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        s_bindTexture(0x0DE1, tex);
        // unsized, so that the library lays the texels out as the pixels it is handed (a sized RGBA8 stays red first)
        s_texImage(0x0DE1, 0, 0x1908, width, height, 0, 0x80E1, 0x1401, null);
        s_bindTexture(0x0DE1, 0);
        var fbo = Rl.Rlgl.LoadFramebuffer();
        Rl.Rlgl.FramebufferAttach(fbo, tex, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
        if (!Rl.Rlgl.FramebufferComplete(fbo))
        {
            Rl.Rlgl.UnloadFramebuffer(fbo);
            Rl.Rlgl.UnloadTexture(tex);
            return Rl.Raylib.LoadRenderTexture(width, height);
        }
        return new Rl.RenderTexture2D
        {
            Id = fbo,
            Texture = new Rl.Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// The whole of a framebuffer to the window's at the same place (its rows top first when drawn so); the
    /// scissor test must be off.
    /// </summary>
    public static void ToWindow(uint framebuffer, int width, int height, bool topFirst)
    {
        Rl.Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rl.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        if (topFirst)
            s_blit(0, 0, width, height, 0, height, width, 0, ColorBufferBit);
        else
            s_blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rl.Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>A rectangle of one framebuffer into another of the same layout, at the same place (rows as stored).</summary>
    public static void Copy(uint from, uint to, int x, int y, int width, int height)
    {
        Rl.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rl.Rlgl.BindFramebuffer(DrawFramebuffer, to);
        s_blit(x, y, x + width, y + height, x, y, x + width, y + height, ColorBufferBit);
        Rl.Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private static void* GetProc(string name)
    {
        if (NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            if (NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gpa))
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes)
                {
                    var f = ((delegate* unmanaged[Cdecl]<byte*, void*>)gpa)(p);
                    if (f != null)
                        return f;
                }
            }
            if (NativeLibrary.TryGetExport(gl, name, out var e))
                return (void*)e;
        }
        return null;
    }

    private static bool Extension(string name)
    {
        var getStringi = (delegate* unmanaged[Cdecl]<uint, uint, byte*>)GetProc("glGetStringi");
        var getIntegerv = (delegate* unmanaged[Cdecl]<uint, int*, void>)GetProc("glGetIntegerv");
        if (getStringi == null || getIntegerv == null)
            return false;
        int n;
        getIntegerv(0x821D, &n);
        for (var i = 0; i < n; i++)
        {
            if (Marshal.PtrToStringAnsi((nint)getStringi(0x1F03, (uint)i)) == name)
                return true;
        }
        return false;
    }
}
