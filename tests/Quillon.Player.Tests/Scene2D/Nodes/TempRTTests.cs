/*
 * Checks the size, pixel format and bookkeeping of temporary render textures obtained from TempRT.
 * The limits come from the static TempRT.Device, so a test sets it before calling Get, and Dispose
 * puts the earlier value back. Textures go back through Release, which keeps the shared
 * Outstanding count level between tests.
 */
using Quillon.Platform.Rendering;

namespace Quillon.Player.Tests.Scene2DTests;

public sealed class TempRTTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so this is read before the test body replaces the
    /// device.
    /// </summary>
    private readonly TempRT.DeviceInfo _before = TempRT.Device;

    public void Dispose() => TempRT.Device = _before;

    /// <summary>
    /// The longer side is capped and the other scaled and truncated: 1080 x 1024 / 2340 = 472.6
    /// gives 472. A texture limit of 1024 wins over the larger memory cap, and 800 x 600 is not
    /// enlarged.
    /// </summary>
    [Theory]
    [InlineData(1536, 8192, 1080, 2340, 472, 1024)]
    [InlineData(4096, 8192, 1080, 2340, 945, 2048)]
    [InlineData(4096, 8192, 2340, 1080, 2048, 945)]
    [InlineData(4096, 8192, 2048, 2048, 2048, 2048)]
    [InlineData(4096, 1024, 3000, 3000, 1024, 1024)]
    [InlineData(1536, 8192, 800, 600, 800, 600)]
    public void Captures_are_capped_by_the_device_keeping_their_proportion(long memory, int maxTexture, int w, int h, int ew, int eh)
    {
        TempRT.Device = new TempRT.DeviceInfo(memory, maxTexture);
        var rt = TempRT.Get(w, h);
        Assert.Equal((ew, eh), (rt.Width, rt.Height));
        TempRT.Release(rt);
    }

    [Theory]
    [InlineData(4096, false, false, true, true, RenderTextureFormat.Default)]
    [InlineData(4096, true, false, false, true, RenderTextureFormat.RGB565)]
    [InlineData(4096, true, false, true, true, RenderTextureFormat.ARGB4444)]
    [InlineData(1536, false, false, true, true, RenderTextureFormat.ARGB4444)]
    [InlineData(1536, false, true, true, true, RenderTextureFormat.Default)]
    [InlineData(1536, false, false, false, false, RenderTextureFormat.Default)]
    public void Low_memory_or_a_forced_switch_asks_for_16_bits_where_supported(long memory, bool force, bool keepFull, bool alpha, bool supported, RenderTextureFormat format)
    {
        TempRT.Device = new TempRT.DeviceInfo(memory, 8192, _ => supported);
        var rt = TempRT.Get(64, 32, force, keepFull, alpha);
        Assert.Equal(format, rt.Format);
        TempRT.Release(rt);
    }

    [Fact]
    public void Release_takes_back_exactly_what_was_handed_out()
    {
        var before = TempRT.Outstanding;
        var a = TempRT.Get(16, 16);
        var b = TempRT.Get(16, 16);
        Assert.NotSame(a, b);
        Assert.Equal(before + 2, TempRT.Outstanding);
        TempRT.Release(a);
        // The repeated release, the null and the foreign texture must each leave the count alone,
        // so only one of the two is gone.
        TempRT.Release(a);
        TempRT.Release(null);
        TempRT.Release(new RenderTexture(16, 16));
        Assert.Equal(before + 1, TempRT.Outstanding);
        TempRT.Release(b);
        Assert.Equal(before, TempRT.Outstanding);
    }
}
