/*
 * Checks how LoadableTexture2D turns provider bytes into a texture, reports completion, unloads
 * and applies a size limit. The provider and the size limiter are static, so the constructor
 * installs an in-memory provider and Dispose sets both back to null before another test can see
 * them. Tests load either through a loader instance, whose value holds the result, or through the
 * static Load, which passes the texture to a callback. LendingProvider holds answers back, so a
 * test can act between the request and the arrival of the data.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Images;
using Quillon.Player.Tests.Resources.Support;

namespace Quillon.Player.Tests.Resources.Loaders;

public sealed class LoadableTexture2DTests : IDisposable
{
    private readonly MemoryProvider _provider = new();

    public LoadableTexture2DTests()
    {
        _provider.Files["pics/quad.png"] = ImageFixtures.Read("quad.png");
        // Forty bytes hold the PNG signature and header chunk (8 + 25 = 33) and little more, so
        // the file looks like a PNG but cannot be decoded.
        _provider.Files["pics/broken.png"] = ImageFixtures.Read("quad.png")[..40];
        ResourcesProvider.provider = _provider;
    }

    public void Dispose()
    {
        ResourcesProvider.provider = null;
        LoadableTexture2D.sizeLimiter = null;
    }

    /// <summary>Keeps the callbacks until the test answers them, and lends a longer buffer with a release action.</summary>
    private sealed class LendingProvider : ResourcesProvider
    {
        public readonly List<Action> Pending = new();
        public int Released;

        /// <summary>
        /// Throws so that a test fails if the loader asks for a plain array instead of a lent
        /// buffer with its length.
        /// </summary>
        public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded) => throw new InvalidOperationException();

        public override void LoadDataImplementation(string name, Action<byte[]?, int, Action?> onLoaded)
        {
            var file = ImageFixtures.Read(name);
            // The 64 extra bytes make the array longer than the file, so the length passed along
            // is the only true size.
            var lent = file.Concat(new byte[64]).ToArray();
            Pending.Add(() => onLoaded(lent, file.Length, () => Released++));
        }
    }

    [Fact]
    public void Loads_the_first_name_through_the_current_provider()
    {
        var loader = new LoadableTexture2D();
        var completions = 0;
        loader.Load(new[] { "pics/quad.png", "ignored" }, () => completions++);

        Assert.Equal(1, completions);
        ImageFixtures.AssertUprightQuad(loader.value);
        Assert.Equal("pics/quad.png", loader.value!.Name);
        Assert.Equal(new[] { "pics/quad.png" }, _provider.Loads);
    }

    [Fact]
    public void Failures_call_back_once_with_no_texture()
    {
        // An absent name, a truncated image and an empty name list must each still complete, or a
        // caller waiting on the callback would hang.
        foreach (var names in new[] { new[] { "pics/missing.png" }, new[] { "pics/broken.png" }, Array.Empty<string>() })
        {
            var loader = new LoadableTexture2D();
            var completions = 0;
            loader.Load(names, () => completions++);
            Assert.Equal(1, completions);
            Assert.Null(loader.value);
        }

        ResourcesProvider.provider = null;
        var calls = 0;
        LoadableTexture2D.Load("pics/quad.png", t =>
        {
            calls++;
            Assert.Null(t);
        });
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_given_provider_is_used_and_its_lent_buffer_released_after_decoding()
    {
        var lending = new LendingProvider();
        Texture2D? loaded = null;
        LoadableTexture2D.Load("quad.tga", t => loaded = t, lending);
        // The in-memory provider is still the current one here; its empty log shows that the
        // provider argument took precedence.
        Assert.Empty(_provider.Loads);
        Assert.Single(lending.Pending);

        lending.Pending[0]();
        ImageFixtures.AssertUprightQuad(loaded);
        Assert.Equal(1, lending.Released);
    }

    [Fact]
    public void A_texture_arriving_after_unload_is_destroyed()
    {
        var lending = new LendingProvider();
        ResourcesProvider.provider = lending;
        var loader = new LoadableTexture2D();
        var completions = 0;
        loader.Load(new[] { "quad.png" }, () => completions++);
        // Unload comes while the answer is pending, so there is no texture yet; the late one must
        // complete the load without being stored.
        loader.Unload();
        lending.Pending[0]();

        Assert.Equal(1, completions);
        Assert.Null(loader.value);
    }

    [Fact]
    public void Unload_destroys_the_texture_but_refuses_built_in_ones()
    {
        var loader = new LoadableTexture2D();
        loader.Load(new[] { "pics/quad.png" }, () => { });
        var texture = loader.value!;
        loader.Unload();
        Assert.True(texture.IsDestroyed);
        // Unload destroys the texture but leaves the reference in value, so callers have to check
        // IsDestroyed rather than null.
        Assert.Same(texture, loader.value);

        using var log = Log.Capture();
        LoadableTexture2D.Unload(Texture2D.White);
        LoadableTexture2D.Unload(null);
        Assert.Equal(new[] { "Tried to destroy built-in texture" }, log.Messages(LogLevel.Error));
        Assert.False(Texture2D.White.IsDestroyed);
        Assert.Equal(Color.FromBytes(255, 255, 255, 255), Texture2D.White.GetPixel(1, 1));
    }

    [Fact]
    public void The_size_limiter_shrinks_textures_and_never_below_one_pixel()
    {
        var asked = new List<(string, int, int)>();
        LoadableTexture2D.sizeLimiter = (string name, ref int w, ref int h) =>
        {
            asked.Add((name, w, h));
            w /= 2;
            h /= 2;
        };
        Texture2D? half = null;
        LoadableTexture2D.Load("pics/quad.png", t => half = t);
        Assert.Equal(new[] { ("pics/quad.png", 16, 16) }, asked);
        Assert.Equal((8, 8), (half!.Width, half.Height));
        Assert.Equal("pics/quad.png", half.Name);
        // In the 8 by 8 result, pixel (1, 6) covers roughly (2..3, 12..13) of the 16 by 16 source,
        // well inside one quadrant, so scaling blends no neighbouring colour.
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), half.GetPixel(1, 6));
        Assert.Equal(Color.FromBytes(255, 255, 255, 255), half.GetPixel(6, 1));

        LoadableTexture2D.sizeLimiter = (string _, ref int w, ref int h) => { w = 0; h = -5; };
        Texture2D? tiny = null;
        LoadableTexture2D.Load("pics/quad.png", t => tiny = t);
        Assert.Equal((1, 1), (tiny!.Width, tiny.Height));

        // Asks for 32 by 16 and gets 16 by 16: the limiter can shrink a texture but not enlarge
        // it.
        LoadableTexture2D.sizeLimiter = (string _, ref int w, ref int h) => { w *= 2; };
        Texture2D? same = null;
        LoadableTexture2D.Load("pics/quad.png", t => same = t);
        Assert.Equal((16, 16), (same!.Width, same.Height));
    }
}
