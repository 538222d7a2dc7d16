using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Loads a texture from image bytes of any supported format (PNG, JPEG, WebP, KTX, DDS, BMP, TGA).</summary>
public class LoadableTexture2D : LoadableResource<Texture2D>
{
    /// <summary>Shrinks a texture's size for a resource name: called with the decoded size, may lower it.</summary>
    public delegate void SizeLimiter(string name, ref int width, ref int height);

    // One option per main thread, like the current provider, so parallel hosts in tests stay apart.
    [ThreadStatic]
    private static SizeLimiter? _sizeLimiter;

    private int _generation;

    /// <summary>Optional limit on texture sizes; none by default.</summary>
    public static SizeLimiter? sizeLimiter
    {
        get => _sizeLimiter;
        set => _sizeLimiter = value;
    }

    /// <summary>Loads the first name through the current provider into <c>value</c>, then calls back.</summary>
    public override void Load(string[] names, Action onComplete)
    {
        var generation = _generation;
        Load(names is { Length: > 0 } ? names[0] : null, texture =>
        {
            // unloaded while the load ran: the late texture belongs to nobody
            if (generation != _generation)
                Unload(texture);
            else
                value = texture;
            onComplete();
        });
    }

    /// <summary>Destroys the loaded texture; <c>value</c> keeps pointing at it.</summary>
    public override void Unload()
    {
        _generation++;
        Unload(value);
    }

    /// <summary>Loads and decodes one image; provider none means the current provider. The callback always runs once.</summary>
    public static void Load(string? name, Action<Texture2D?> onLoaded, ResourcesProvider? provider = null)
    {
        ResourcesProvider.LoadData(provider ?? ResourcesProvider.provider, name, (data, size, dispose) =>
        {
            Texture2D? texture;
            try
            {
                // decode exactly the resource's bytes; the array may be longer
                var bytes = data == null ? null : size >= data.Length ? data : data.AsSpan(0, Math.Max(size, 0)).ToArray();
                texture = ImageDecoder.Decode(bytes);
            }
            finally
            {
                dispose?.Invoke();
            }
            if (texture != null)
            {
                texture = Limit(name!, texture);
                texture.Name = name!;
            }
            onLoaded(texture);
        });
    }

    /// <summary>Destroys a texture; the built-in black and white textures are refused with an error.</summary>
    public static void Unload(Texture2D? texture)
    {
        if (texture == null)
            return;
        if (texture.IsBuiltIn)
        {
            Log.Error("Tried to destroy built-in texture");
            return;
        }
        texture.Destroy();
    }

    /// <summary>Width and height from a JPEG or PNG header, without decoding.</summary>
    public static bool GetResolution(byte[]? data, out int width, out int height) => ImageDecoder.GetResolution(data, out width, out height);

    private static Texture2D Limit(string name, Texture2D texture)
    {
        var limiter = sizeLimiter;
        if (limiter == null)
            return texture;
        int width = texture.Width, height = texture.Height;
        limiter(name, ref width, ref height);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width >= texture.Width && height >= texture.Height)
            return texture;
        var scaled = new Texture2D(width, height);
        scaled.SetPixels32(Resample(texture.GetPixels32(), texture.Width, texture.Height, width, height));
        scaled.Apply(makeNoLongerReadable: true);
        texture.Destroy();
        return scaled;
    }

    // every target pixel averages the source pixels it covers (or repeats the nearest one when a side grows)
    private static byte[] Resample(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        for (var y = 0; y < dh; y++)
        {
            var y0 = (int)((long)y * sh / dh);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sh / dh));
            for (var x = 0; x < dw; x++)
            {
                var x0 = (int)((long)x * sw / dw);
                var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sw / dw));
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (sy * sw + sx) * 4;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        a += src[i + 3];
                    }
                }
                var n = (long)(y1 - y0) * (x1 - x0);
                var o = (y * dw + x) * 4;
                dst[o] = (byte)(r / n);
                dst[o + 1] = (byte)(g / n);
                dst[o + 2] = (byte)(b / n);
                dst[o + 3] = (byte)(a / n);
            }
        }
        return dst;
    }
}
