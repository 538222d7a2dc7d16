using Quillon.Platform.Rendering;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>Graphics-side copies of textures and render textures, uploaded on first use and after Apply.</summary>
internal sealed class GlTextures : IDisposable
{
    private readonly Dictionary<long, Entry> _entries = new();
    private readonly IRenderBackend _owner;
    private readonly HashSet<TextureFormat> _warned = new();

    public GlTextures(IRenderBackend owner) => _owner = owner;

    private sealed class Entry
    {
        public uint Id;
        public int Version = -1;
        public bool HasMips;
        public Rl.RenderTexture2D Target;
        public bool IsTarget;
        public TextureWrapMode? Wrap;
        public TextureFilterMode? Filter;
        public int Width;
        public int Height;
        public TextureFormat Format;
        public bool Native;
    }

    /// <summary>The GL name of a texture, uploading it when needed.</summary>
    public uint Id(Texture t)
    {
        if (t.IsDestroyed)
            t = Texture2D.White;
        if (!_entries.TryGetValue(t.Id, out var e))
        {
            e = new Entry();
            _entries[t.Id] = e;
            if (t is not Texture2D { IsBuiltIn: true })
                t.AddOwner(_owner);
        }
        switch (t)
        {
            case Texture2D t2 when e.Version != t2.Version:
                GlUnpack.TightRows();
                // Frames of a video change every frame at one size: replace the pixels in place.
                if (e.Id != 0 && e.Native && !e.HasMips && t2.MipCount == 1 && e.Width == t2.Width && e.Height == t2.Height
                    && e.Format == t2.Format && Native(t2.Format) is { } same && !TextureFormats.IsCompressed(t2.Format))
                {
                    Replace(e.Id, t2, same);
                    e.Version = t2.Version;
                    DropCpuCopy(t2, e);
                    break;
                }
                if (e.Id != 0)
                    Rl.Rlgl.UnloadTexture(e.Id);
                (e.Id, e.HasMips, e.Native) = Upload(t2);
                (e.Width, e.Height, e.Format) = (t2.Width, t2.Height, t2.Format);
                e.Version = t2.Version;
                e.Wrap = null;
                DropCpuCopy(t2, e);
                break;
            case RenderTexture rt when !e.IsTarget:
                e.Target = rt.HasDepthBuffer ? Rl.Raylib.LoadRenderTexture(rt.Width, rt.Height) : ColourTarget(rt.Width, rt.Height);
                e.Id = e.Target.Texture.Id;
                e.IsTarget = true;
                break;
        }
        if (e.Wrap != t.WrapMode || e.Filter != t.FilterMode)
        {
            var wrap = t.WrapMode == TextureWrapMode.Repeat ? GlConstants.Repeat : GlConstants.ClampToEdge;
            Rl.Rlgl.TextureParameters(e.Id, GlConstants.TextureWrapS, wrap);
            Rl.Rlgl.TextureParameters(e.Id, GlConstants.TextureWrapT, wrap);
            var linear = t.FilterMode == TextureFilterMode.Bilinear;
            Rl.Rlgl.TextureParameters(e.Id, GlConstants.TextureMagFilter, linear ? GlConstants.Linear : GlConstants.Nearest);
            Rl.Rlgl.TextureParameters(e.Id, GlConstants.TextureMinFilter,
                e.HasMips ? GlConstants.LinearMipmapLinear : linear ? GlConstants.Linear : GlConstants.Nearest);
            e.Wrap = t.WrapMode;
            e.Filter = t.FilterMode;
        }
        return e.Id;
    }

    private readonly Dictionary<long, (int Version, bool Opaque)> _opaque = new();

    /// <summary>True when every texel of a texture is fully opaque (read once a version; render textures never are).</summary>
    public bool IsOpaque(Texture t)
    {
        if (t is not Texture2D t2 || t2.IsDestroyed)
            return false;
        if (_opaque.TryGetValue(t2.Id, out var known) && known.Version == t2.Version)
            return known.Opaque;
        var opaque = t2.Format switch
        {
            TextureFormat.RGB24 or TextureFormat.RGB565 => true,
            TextureFormat.RGBA32 => AllOpaque(t2.RawData),
            _ => false,
        };
        _opaque[t2.Id] = (t2.Version, opaque);
        return opaque;
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    // A picture nobody reads on the processor side is kept by the GL library alone; its bytes are read back
    // from there if something asks for them after all.
    private void DropCpuCopy(Texture2D t, Entry e)
    {
        if (t.IsReadable || !e.Native || e.HasMips || t.Format is not (TextureFormat.RGBA32 or TextureFormat.RGB24)
            || t.RawData.Length != TextureFormats.LevelSize(t.Format, t.Width, t.Height))
            return;
        IsOpaque(t);
        var thread = Environment.CurrentManagedThreadId;
        var size = t.RawData.Length;
        if (t.DropCpuCopy(() => ReadBack(t, thread)))
        {
            _droppedBytes += size;
            _droppedThisFrame = true;
        }
    }

    private unsafe byte[] ReadBack(Texture2D t, int thread)
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException($"the pixels of '{t.Name}' are held by the GL library and can only be read on the window's thread");
        var size = (int)TextureFormats.LevelSize(t.Format, t.Width, t.Height);
        var data = new byte[size];
        // a destroyed texture's pixels went with its graphics-side copy
        if (!_entries.TryGetValue(t.Id, out var e) || e.Id == 0 || e.IsTarget)
            return data;
        var pixels = Rl.Rlgl.ReadTexturePixels(e.Id, t.Width, t.Height, Native(t.Format)!.Value);
        if (pixels == null)
            throw new InvalidOperationException($"the GL library could not give back the pixels of '{t.Name}'");
        try
        {
            new ReadOnlySpan<byte>(pixels, size).CopyTo(data);
        }
        finally
        {
            Rl.Raylib.MemFree(pixels);
        }
        return data;
    }

    private const long CollectAfterBytes = 4 << 20;
    private long _droppedBytes;
    private bool _droppedThisFrame;

    /// <summary>
    /// Called once a frame. Dropped copies are garbage on the large object heap, which only a full collection
    /// frees, and a loading scene leaves many at once: on the first frame after such a burst (so not on the frame
    /// that shows the scene) one collection gives their memory back to the system.
    /// </summary>
    public void CollectDroppedCopies()
    {
        if (_droppedThisFrame || _droppedBytes < CollectAfterBytes)
        {
            _droppedThisFrame = false;
            return;
        }
        _droppedBytes = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Debug($"picture copies handed to the GL library: memory given back in {clock.Elapsed.TotalMilliseconds:F1} ms");
    }

    // The library's render textures always carry a depth buffer, as large as the colour one and cleared with it;
    // one asked for without gets only its colour texture.
    private static unsafe Rl.RenderTexture2D ColourTarget(int width, int height)
    {
        var fbo = Rl.Rlgl.LoadFramebuffer();
        var tex = Rl.Rlgl.LoadTexture(null, width, height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        Rl.Rlgl.FramebufferAttach(fbo, tex, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
        if (fbo != 0 && tex != 0 && Rl.Rlgl.FramebufferComplete(fbo))
            return new Rl.RenderTexture2D
            {
                Id = fbo,
                Texture = new Rl.Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 },
            };
        if (fbo != 0)
            Rl.Rlgl.UnloadFramebuffer(fbo);
        if (tex != 0)
            Rl.Rlgl.UnloadTexture(tex);
        return Rl.Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>The framebuffer of a render texture.</summary>
    public Rl.RenderTexture2D Target(RenderTexture rt)
    {
        Id(rt);
        return _entries[rt.Id].Target;
    }

    public void Release(Texture t)
    {
        _opaque.Remove(t.Id);
        if (!_entries.Remove(t.Id, out var e))
            return;
        if (e.IsTarget)
            Rl.Raylib.UnloadRenderTexture(e.Target);
        else if (e.Id != 0)
            Rl.Rlgl.UnloadTexture(e.Id);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.IsTarget)
                Rl.Raylib.UnloadRenderTexture(e.Target);
            else if (e.Id != 0)
                Rl.Rlgl.UnloadTexture(e.Id);
        }
        _entries.Clear();
    }

    private static Rl.PixelFormat? Native(TextureFormat f) => f switch
    {
        TextureFormat.RGBA32 => Rl.PixelFormat.UncompressedR8G8B8A8,
        TextureFormat.RGB24 => Rl.PixelFormat.UncompressedR8G8B8,
        TextureFormat.RGB565 => Rl.PixelFormat.UncompressedR5G6B5,
        TextureFormat.RGBA4444 => Rl.PixelFormat.UncompressedR4G4B4A4,
        TextureFormat.DXT1 => Rl.PixelFormat.CompressedDxt1Rgba,
        TextureFormat.DXT5 => Rl.PixelFormat.CompressedDxt5Rgba,
        TextureFormat.ETC_RGB4 => Rl.PixelFormat.CompressedEtc1Rgb,
        TextureFormat.ETC2_RGB => Rl.PixelFormat.CompressedEtc2Rgb,
        TextureFormat.ETC2_RGBA8 => Rl.PixelFormat.CompressedEtc2EacRgba,
        TextureFormat.PVRTC_RGB4 => Rl.PixelFormat.CompressedPvrtRgb,
        TextureFormat.PVRTC_RGBA4 => Rl.PixelFormat.CompressedPvrtRgba,
        _ => null,
    };

    private static unsafe void Replace(uint id, Texture2D t, Rl.PixelFormat format)
    {
        fixed (byte* p = t.RawData)
            Rl.Rlgl.UpdateTexture(id, 0, 0, t.Width, t.Height, format, p);
    }

    private unsafe (uint Id, bool Mips, bool Native) Upload(Texture2D t)
    {
        if (Native(t.Format) is { } format)
        {
            fixed (byte* p = t.RawData)
            {
                var id = Rl.Rlgl.LoadTexture(p, t.Width, t.Height, format, t.MipCount);
                if (id != 0)
                    return (id, t.MipCount > 1, true);
            }
        }
        // Formats the driver cannot take (or layouts GL has no name for) go up as plain RGBA.
        byte[] rgba;
        if (TextureDecoder.CanDecode(t.Format))
            rgba = t.GetPixels32();
        else
        {
            if (_warned.Add(t.Format))
                Log.Warning($"{t.Format} textures cannot be shown on this machine; '{t.Name}' is drawn magenta");
            rgba = new byte[t.Width * t.Height * 4];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = 255;
                rgba[i + 2] = 255;
                rgba[i + 3] = 255;
            }
        }
        fixed (byte* p = rgba)
            return (Rl.Rlgl.LoadTexture(p, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, 1), false, false);
    }
}
