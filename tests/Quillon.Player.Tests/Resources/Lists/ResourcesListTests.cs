/*
 * Tests ResourcesList, which keeps loaders under string keys and takes them through adding,
 * loading, fetching, merging and unloading. Small fake loaders stand in for real resources: they
 * count calls, can delay completion, or finish without a value. The usual order is Add, Load, then
 * Get, and a Get also marks an entry as retained when a cache capacity is set for its loader type.
 * Merge must run before the old list is unloaded, since it moves live loaders across.
 */
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Lists;

public class ResourcesListTests
{
    /// <summary>Completes at once unless held; records loads and unloads.</summary>
    private class TextLoader : LoadableResource<string>
    {
        /// <summary>
        /// Static because the list creates the loaders itself from the type argument, leaving the
        /// test no instance to configure beforehand.
        /// </summary>
        public static readonly List<Action> Held = new();
        public static bool Hold;
        public int Loads;
        public int Unloads;

        public override void Load(string[] names, Action onComplete)
        {
            Loads++;
            // Value and callback arrive together, so a held loader has no value until the test
            // invokes its entry in Held.
            void Done()
            {
                value = string.Join("+", names);
                onComplete();
            }
            if (Hold)
                Held.Add(Done);
            else
                Done();
        }

        public override void Unload()
        {
            Unloads++;
            value = null;
        }
    }

    private sealed class OtherLoader : LoadableResource<object>
    {
        public override void Load(string[] names, Action onComplete)
        {
            value = new object();
            onComplete();
        }

        public override void Unload() { }
    }

    private sealed class FailingLoader : LoadableResource<string>
    {
        /// <summary>
        /// Reports completion without setting a value, which is how a failed load looks to the
        /// list.
        /// </summary>
        public override void Load(string[] names, Action onComplete) => onComplete();

        public override void Unload() { }
    }

    /// <summary>
    /// The cast also checks that the entry was made by TextLoader; a missing key throws.
    /// </summary>
    private static TextLoader Loader(ResourcesList l, string key) => (TextLoader)l.resources[key].loader;

    [Fact]
    public void Empty_list_completes_at_once()
    {
        var l = new ResourcesList();
        var done = false;
        // With nothing to wait for, the callback runs before Load returns.
        l.Load(() => done = true);
        Assert.True(done);
        Assert.False(l.loading);
    }

    [Fact]
    public void First_add_wins_and_names_join_into_keys()
    {
        var l = new ResourcesList();
        l.Add<TextLoader>("bg.png", ["mask"]);
        // Gives the same key as the line above, "bg.png@mask", so this second loader type is
        // ignored. The null and empty names that follow add no entry.
        l.Add<OtherLoader>(["bg.png", "mask"]);
        l.Add<TextLoader>((string[]?)null);
        l.Add<TextLoader>([""]);
        Assert.Equal(["bg.png@mask"], l.resources.Keys);
        Assert.IsType<TextLoader>(l.resources["bg.png@mask"].loader);
        l.Load(() => { });
        Assert.Equal("bg.png+mask", l.Get<string>("bg.png", ["mask"]));
        // The entry exists but holds a string loader, so asking for another type gives null, just
        // like an unknown key.
        Assert.Null(l.Get<object>("bg.png", ["mask"]));
        Assert.Null(l.Get<string>("other"));
    }

    [Fact]
    public void Loading_refuses_add_and_get_until_every_entry_reported()
    {
        TextLoader.Hold = true;
        // The list of held callbacks is shared by all instances, and the indexes below count on it
        // starting empty.
        TextLoader.Held.Clear();
        try
        {
            var l = new ResourcesList();
            l.Add<TextLoader>("a");
            l.Add<TextLoader>("b");
            var done = 0;
            l.Load(() => done++);
            Assert.True(l.loading);
            // "a" has finished but "b" has not, so the whole list still counts as loading: the Add
            // is dropped and even "a" can't be fetched.
            TextLoader.Held[0]();
            l.Add<TextLoader>("c");
            Assert.Null(l.Get<string>("a"));
            Assert.Equal(0, done);
            TextLoader.Held[1]();
            Assert.Equal(1, done);
            Assert.False(l.loading);
            Assert.Equal("a", l.Get<string>("a"));
            // Still two entries, so "c" was discarded and not queued for later.
            Assert.Equal(2, l.Count);
        }
        finally
        {
            // Left on, the static flag would keep loads in the other tests from completing.
            TextLoader.Hold = false;
        }
    }

    [Fact]
    public void Failed_load_completes_with_no_value()
    {
        var l = new ResourcesList();
        l.Add<FailingLoader>("x");
        var done = false;
        l.Load(() => done = true);
        Assert.True(done);
        Assert.Null(l.Get<string>("x"));
    }

    [Fact]
    public void Cache_retains_the_most_recently_used()
    {
        var l = new ResourcesList();
        l.SetCacheCapacity<TextLoader>(2);
        foreach (var k in new[] { "A", "B", "C" })
            l.Add<TextLoader>(k);
        l.Load(() => { });
        // Fetching is what fills the cache. With room for two, C pushes out A, the oldest, and the
        // keys are kept newest first: C, B.
        l.Get<string>("A");
        l.Get<string>("B");
        l.Get<string>("C");
        Assert.Equal([false, true, true], new[] { "A", "B", "C" }.Select(k => l.resources[k].retained));
        Assert.Equal(["C", "B"], l.caches![typeof(TextLoader)].keys);

        var m = new ResourcesList();
        m.SetCacheCapacity<TextLoader>(2);
        foreach (var k in new[] { "A", "B", "C" })
            m.Add<TextLoader>(k);
        m.Load(() => { });
        m.Get<string>("A");
        m.Get<string>("B");
        // A second fetch of A only refreshes it, so A and B fill both places, and C, never
        // fetched, isn't retained.
        m.Get<string>("A");
        Assert.Equal([true, true, false], new[] { "A", "B", "C" }.Select(k => m.resources[k].retained));
    }

    [Fact]
    public void Merge_takes_shared_and_retained_entries_without_loading_them_again()
    {
        var old = new ResourcesList();
        // Capacity 0 doesn't switch retention off: the one key fetched below is still retained,
        // and the merge relies on that.
        old.SetCacheCapacity<TextLoader>(0);
        foreach (var k in new[] { "keep", "shared", "drop" })
            old.Add<TextLoader>(k);
        old.Load(() => { });
        old.Get<string>("keep");
        // The loaders are picked up now because the merge moves entries out of the old list.
        var kept = Loader(old, "keep");
        var shared = Loader(old, "shared");
        var dropped = Loader(old, "drop");

        var next = new ResourcesList();
        next.Add<TextLoader>("shared");
        next.Add<TextLoader>("new");
        // The loaded "shared" entry replaces the fresh one that Add just made, and "keep" comes
        // along although the new list never asked for it.
        next.Merge(old, keepRetained: true);
        // Only "drop" is left here, so unloading the old list must not touch the two loaders that
        // moved.
        old.Unload();
        // The moved entries arrive already loaded, so only "new" is loaded and the counts of the
        // others stay at one.
        next.Load(() => { });

        Assert.Same(kept, Loader(next, "keep"));
        Assert.Same(shared, Loader(next, "shared"));
        Assert.Equal((1, 0), (shared.Loads, shared.Unloads));
        Assert.Equal((1, 0), (kept.Loads, kept.Unloads));
        Assert.Equal(1, dropped.Unloads);
        Assert.Equal(1, Loader(next, "new").Loads);
        // The cache records move with the retained entries; they are not copied.
        Assert.NotNull(next.caches);
        Assert.Null(old.caches);
        Assert.Equal("keep", next.Get<string>("keep"));
    }

    [Fact]
    public void Merge_without_retained_moves_only_the_shared_keys()
    {
        var old = new ResourcesList();
        old.SetCacheCapacity<TextLoader>(0);
        old.Add<TextLoader>("keep");
        old.Add<TextLoader>("shared");
        old.Load(() => { });
        old.Get<string>("keep");
        var next = new ResourcesList();
        next.Add<TextLoader>("shared");
        next.Merge(old, keepRetained: false);
        Assert.Equal(["shared"], next.resources.Keys);
        // "keep" was retained, yet stays behind for the old list to unload.
        Assert.Equal(["keep"], old.resources.Keys);
        Assert.True(next.resources["shared"].loaded);
    }

    [Fact]
    public void Unload_releases_every_entry_and_forgets_them()
    {
        var l = new ResourcesList();
        l.SetCacheCapacity<TextLoader>(1);
        l.Add<TextLoader>("a");
        l.Load(() => { });
        // Taken before Unload, since the entry can't be looked up afterwards.
        var a = Loader(l, "a");
        l.Unload();
        Assert.Equal(1, a.Unloads);
        Assert.Equal(0, l.Count);
        Assert.Null(l.caches);
        Assert.Null(l.Get<string>("a"));
    }
}
