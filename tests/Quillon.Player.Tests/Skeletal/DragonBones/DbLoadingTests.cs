/*
 * Pins how DragonbonesNode gets from a skeleton path to its atlases and pictures, and how the
 * results are cached. The first tests call the path helpers and the LRU cache directly; the later
 * ones run the whole Load against ReversingProvider, which serves files from memory, records each
 * request and can hold back pictures. ResourcesProvider.provider is static, so those tests save it
 * first and put it back in a finally block, or later tests would load from the wrong files.
 */
using System.Text;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Tests.Resources.Images;

namespace Quillon.Player.Tests.Skeletal;

public class DbLoadingTests
{
    /// <summary>
    /// The folder comes from the atlas path and the extension becomes .png whatever it was. A
    /// folder "Resources" inside the path is cut together with all before it, so
    /// game/Resources/chars/a_tex.json gives chars/a.png.
    /// </summary>
    [Theory]
    [InlineData("chars/hero_tex.json", "hero_tex.png", "chars/hero_tex.png")]
    [InlineData("chars/hero_tex.json", "img/hero.webp", "chars/img/hero.png")]
    [InlineData("hero_tex.json", "hero.jpg", "hero.png")]
    [InlineData("game/Resources/chars/a_tex.json", "a.png", "chars/a.png")]
    // At the start "Resources" is not cut; at the very end there is nothing after it to keep.
    [InlineData("Resources/chars/a_tex.json", "a.png", "Resources/chars/a.png")]
    [InlineData("x/Resources", "a.png", "x/a.png")]
    // The extension is looked for in the file name only.
    [InlineData("v1.2/hero_tex.json", "hero", "v1.2/hero.png")]
    public void A_derived_atlas_finds_its_picture_beside_it_as_png(string atlas, string image, string picture) =>
        Assert.Equal(picture, DragonbonesNode.ImagePath(atlas, image));

    /// <summary>
    /// The first key is the skeleton. An empty second key means derived atlases even if a third key
    /// follows. Deriving swaps just the final "_ske.json" for "_tex.json", and a name without that
    /// ending gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "chars/hero_ske.json" }, new[] { "chars/hero_tex.json" }, false)]
    [InlineData(new[] { "chars/hero_ske.json", "", "other.json" }, new[] { "chars/hero_tex.json" }, false)]
    [InlineData(new[] { "a_ske.json_ske.json" }, new[] { "a_ske.json_tex.json" }, false)]
    [InlineData(new[] { "chars/hero_ske.json", "x.json", "y.json" }, new[] { "x.json", "y.json" }, true)]
    [InlineData(new[] { "chars/hero.json" }, null, false)]
    public void Atlas_paths_are_given_or_derived_from_the_skeleton_name(string[] keys, string[]? atlases, bool isExplicit)
    {
        Assert.Equal(atlases, DragonbonesNode.AtlasPaths(keys, out var e));
        Assert.Equal(isExplicit, e);
    }

    [Fact]
    public void The_cache_keeps_the_most_recently_used_and_evicts_the_oldest()
    {
        var c = new LRUCache<string>(8);
        for (var i = 0; i < 8; i++)
            c.Add($"k{i}", $"v{i}");
        // Reading counts as use: k0 moves to the front and leaves k1 as the oldest, so k1 is the
        // one k8 pushes out.
        Assert.Equal("v0", c.Get("k0"));
        c.Add("k8", "v8");
        Assert.Null(c.Get("k1"));
        Assert.Equal(new[] { "k8", "k0", "k7", "k6", "k5", "k4", "k3", "k2" }, c.Keys);
        // Adding a key that is present replaces its value and moves it to the front without
        // evicting anything, so the count stays 8.
        c.Add("k7", "again");
        Assert.Equal(("k7", "again", 8), (c.Keys.First(), c.Get("k7"), c.Count));
        // A null key is ignored when adding and finds nothing when reading; neither throws.
        c.Add(null, "x");
        Assert.Null(c.Get(null));
        // A capacity of 0 means no limit, not a cache that holds nothing.
        var unbounded = new LRUCache<int>(0);
        for (var i = 0; i < 100; i++)
            unbounded.Add(i.ToString(), i);
        Assert.Equal(100, unbounded.Count);
    }

    /// <summary>Answers requests in reverse order when released.</summary>
    private sealed class ReversingProvider : ResourcesProvider
    {
        /// <summary>
        /// Answers held back, in the order in which they were asked for.
        /// </summary>
        private readonly List<Action> _held = new();

        public Dictionary<string, byte[]> Files { get; } = new();

        public List<string> Requests { get; } = new();

        public bool Hold { get; set; }

        /// <summary>
        /// Answers before it returns, except for .png files while Hold is set. The file is looked
        /// up when the answer is given, and a missing one answers with null.
        /// </summary>
        public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded)
        {
            Requests.Add(name);
            void Answer() => onLoaded(Files.GetValueOrDefault(name));
            if (Hold && name.EndsWith(".png"))
                _held.Add(Answer);
            else
                Answer();
        }

        public void ReleaseReversed()
        {
            // The list is copied and emptied first, because an answer may start another load that
            // adds to it during the loop.
            var held = _held.ToArray();
            _held.Clear();
            foreach (var a in held.Reverse())
                a();
        }
    }

    /// <summary>
    /// Replaces the static provider, so the caller must have saved the previous one.
    /// </summary>
    private static ReversingProvider Install()
    {
        var p = new ReversingProvider();
        ResourcesProvider.provider = p;
        return p;
    }

    /// <summary>
    /// Works only with a provider that answers at once, since it runs no frames and expects the
    /// callback before Load returns. The callback must come exactly once, with null when loading
    /// fails.
    /// </summary>
    private static DragonbonesNode.DragonBonesData? LoadNow(params string[] keys)
    {
        DragonbonesNode.DragonBonesData? result = null;
        var calls = 0;
        DragonbonesNode.Load(keys, d =>
        {
            result = d;
            calls++;
        });
        Assert.Equal(1, calls);
        return result;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Explicit_atlases_keep_their_picture_path_and_arrive_in_texture_order_missing_pictures_become_placeholders()
    {
        var previous = ResourcesProvider.provider;
        try
        {
            var p = Install();
            p.Files["s.json"] = Utf8("""{ "armature": [] }""");
            p.Files["a.json"] = Utf8("""{ "imagePath": "pics/a.png" }""");
            p.Files["b.json"] = Utf8("""{ "imagePath": "pics/b.png" }""");
            p.Files["c.json"] = Utf8("""{ "name": "no picture" }""");
            p.Files["pics/a.png"] = ImageFixtures.Read("quad.png");
            p.Hold = true;
            DragonbonesNode.DragonBonesData? data = null;
            // c.json names no picture and broken.json is not among the files, so two picture
            // requests are held, first for a and then for b.
            DragonbonesNode.Load(["s.json", "a.json", "c.json", "b.json", "broken.json"], d => data = d);
            // Load must not report while pictures are outstanding.
            Assert.Null(data);
            p.ReleaseReversed();
            Assert.NotNull(data);
            Assert.Contains("pics/a.png", p.Requests);
            // b's picture answered first (and is missing: a 2 x 2 stands in); c and the broken atlas are left out.
            Assert.Equal(new[] { "pics/b.png", "pics/a.png" }, data!.atlases.Select(a => a.Texture.Name));
            Assert.Equal((2, 2, TextureFormat.ARGB32), (data.atlases[0].Texture.Width, data.atlases[0].Texture.Height, data.atlases[0].Texture.Format));
            Assert.Equal(16, data.atlases[1].Texture.Width);
        }
        finally
        {
            ResourcesProvider.provider = previous;
        }
    }

    [Fact]
    public void Parsed_json_is_cached_per_provider_and_a_new_provider_empties_the_caches()
    {
        var previous = ResourcesProvider.provider;
        try
        {
            var p = Install();
            p.Files["c/hero_ske.json"] = Utf8("""{ "armature": [] }""");
            p.Files["c/hero_tex.json"] = Utf8("""{ "imagePath": "hero_tex.png" }""");
            Assert.NotNull(LoadNow("c/hero_ske.json"));
            // The skeleton leads to the atlas, and the atlas to the picture, so the requests come
            // in this order.
            Assert.Equal(new[] { "c/hero_ske.json", "c/hero_tex.json", "c/hero_tex.png" }, p.Requests);
            p.Requests.Clear();
            Assert.NotNull(LoadNow("c/hero_ske.json"));
            // Both JSON files now come from the cache; the picture is asked for again.
            Assert.Equal(new[] { "c/hero_tex.png" }, p.Requests);

            // The second provider holds the same files under the same names, so a cache that
            // outlived the change would show as missing JSON requests.
            var q = Install();
            foreach (var (k, v) in p.Files)
                q.Files[k] = v;
            Assert.NotNull(LoadNow("c/hero_ske.json"));
            Assert.Equal(new[] { "c/hero_ske.json", "c/hero_tex.json", "c/hero_tex.png" }, q.Requests);
        }
        finally
        {
            ResourcesProvider.provider = previous;
        }
    }

    /// <summary>
    /// In order: no path, a file that is not there, broken JSON, JSON that is not an object, and a
    /// readable skeleton whose name lacks the "_ske.json" needed to derive an atlas.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("c/missing_ske.json")]
    [InlineData("c/broken_ske.json")]
    [InlineData("c/list_ske.json")]
    [InlineData("c/plain.json")]
    public void A_missing_unreadable_or_underivable_skeleton_loads_as_none(string path)
    {
        var previous = ResourcesProvider.provider;
        try
        {
            var p = Install();
            p.Files["c/broken_ske.json"] = Utf8("{ nope");
            p.Files["c/list_ske.json"] = Utf8("[1, 2]");
            p.Files["c/plain.json"] = Utf8("""{ "armature": [] }""");
            using var log = Platform.Log.Capture();
            Assert.Null(LoadNow(path));
            // The log is checked just for the file with the syntax error; the other rows must load
            // as none, whatever they log.
            if (path.Contains("broken"))
                Assert.True(log.Contains("JSON parse exception "));
        }
        finally
        {
            ResourcesProvider.provider = previous;
        }
    }
}
