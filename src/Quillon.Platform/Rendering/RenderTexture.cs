namespace Quillon.Platform.Rendering;

/// <summary>Pixel formats a render texture can be asked for.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel with alpha.</summary>
    Default,
    ARGB32,
    RGB565,
    ARGB4444,
}

/// <summary>
/// A texture cameras draw into. The backend may store a 16-bit format as 32 bits, but <see cref="Format"/>
/// reports what was asked for.
/// </summary>
public sealed class RenderTexture : Texture
{
    [ThreadStatic]
    private static List<RenderTexture>? _poolStorage;

    private static List<RenderTexture> _pool => _poolStorage ??= new List<RenderTexture>();

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Default, bool depthBuffer = false)
        : base(width, height)
    {
        Format = format;
        HasDepthBuffer = depthBuffer;
    }

    public RenderTextureFormat Format { get; }

    public bool HasDepthBuffer { get; }

    /// <summary>True while handed out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Frees the graphics-side storage (same as <see cref="Texture.Destroy"/>).</summary>
    public void Release() => Destroy();

    /// <summary>A render texture from the shared pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var rt = _pool[i];
            if (rt.Width == width && rt.Height == height && rt.Format == format && !rt.IsDestroyed)
            {
                _pool.RemoveAt(i);
                rt.IsTemporary = true;
                return rt;
            }
        }
        return new RenderTexture(width, height, format) { Name = "temporary", IsTemporary = true };
    }

    /// <summary>Gives back a texture from <see cref="GetTemporary"/>; none or one not handed out is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt.IsTemporary)
            return;
        rt.IsTemporary = false;
        // A small pool is enough: transitions reuse a few screen-sized captures.
        _pool.Add(rt);
        while (_pool.Count > 8)
        {
            _pool[0].Destroy();
            _pool.RemoveAt(0);
        }
    }
}
