using Quillon.Platform.Rendering;

namespace Quillon.Player;

/// <summary>
/// Hands out temporary render textures sized and formatted for the device's memory, and takes them back.
/// Everything it hands out goes back to the platform's pool through <see cref="Release"/>.
/// </summary>
public static class TempRT
{
    // Below this much memory captures are capped at 1024 and drop to 16-bit formats.
    private const long LowMemoryMegabytes = 1900;

    [ThreadStatic]
    private static DeviceInfo? s_device;

    [ThreadStatic]
    private static HashSet<RenderTexture>? s_out;

    /// <summary>What the device offers: memory, largest texture side and the 16-bit formats it can render to.</summary>
    public sealed record DeviceInfo(long SystemMemoryMegabytes, int MaxTextureSize, Func<RenderTextureFormat, bool>? SupportsFormat = null)
    {
        /// <summary>This machine: its memory as the runtime sees it and the texture size every desktop GL 3.3 card offers.</summary>
        public static DeviceInfo Current() =>
            new(Math.Max(1, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)), 8192);

        public bool Supports(RenderTextureFormat format) => SupportsFormat?.Invoke(format) ?? true;
    }

    /// <summary>The device the sizes and formats are chosen for (per thread that runs frames, like the pool).</summary>
    public static DeviceInfo Device
    {
        get => s_device ??= DeviceInfo.Current();
        set => s_device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How many textures are handed out and not yet given back.</summary>
    public static int Outstanding => s_out?.Count ?? 0;

    /// <summary>The largest side a capture may have on the device.</summary>
    public static int LargestSide
    {
        get
        {
            var d = Device;
            return d.SystemMemoryMegabytes < LowMemoryMegabytes ? 1024 : Math.Min(d.MaxTextureSize, 2048);
        }
    }

    /// <summary>A temporary render texture without depth buffer, its larger side capped for the device.</summary>
    public static RenderTexture Get(int width, int height, bool forceLowMemory = false, bool keepFullFormat = false, bool alpha = true)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var largest = LargestSide;
        if (width >= height)
        {
            if (width > largest)
            {
                height = Math.Max(1, (int)((long)height * largest / width));
                width = largest;
            }
        }
        else if (height > largest)
        {
            width = Math.Max(1, (int)((long)width * largest / height));
            height = largest;
        }
        var rt = RenderTexture.GetTemporary(width, height, ChooseFormat(forceLowMemory, keepFullFormat, alpha));
        (s_out ??= new HashSet<RenderTexture>()).Add(rt);
        return rt;
    }

    /// <summary>Gives a texture from <see cref="Get"/> back; none, or one not handed out here, is ignored.</summary>
    public static void Release(RenderTexture? texture)
    {
        if (texture is null || s_out is null || !s_out.Remove(texture))
            return;
        RenderTexture.ReleaseTemporary(texture);
    }

    /// <summary>The format <see cref="Get"/> would ask for with these switches on the current device.</summary>
    public static RenderTextureFormat ChooseFormat(bool forceLowMemory, bool keepFullFormat, bool alpha)
    {
        var d = Device;
        if (!forceLowMemory && (d.SystemMemoryMegabytes >= LowMemoryMegabytes || keepFullFormat))
            return RenderTextureFormat.Default;
        var small = alpha ? RenderTextureFormat.ARGB4444 : RenderTextureFormat.RGB565;
        return d.Supports(small) ? small : RenderTextureFormat.Default;
    }
}
