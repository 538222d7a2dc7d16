/*
 * Exercises the bulk Download of ProductionResProvider, along with the root folder lookup and
 * cache cleaning that belong to it. Download reports progress through a callback, and Report
 * stores each call as sizes done and total in KB plus the out-of-space and finished flags. Tests
 * run the host until the last report is finished, then compare the reports and the loopback
 * server's request counts. When no network is needed, the reports arrive before Download returns,
 * so those tests do not run the host.
 */
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Support;

namespace Quillon.Player.Tests.Resources.Providers;

public class BulkDownloadTests : AssetTestBase
{
    private readonly List<(int Done, int Total, bool OutOfSpace, bool Finished)> _reports = new();

    private void Report(int d, int t, bool o, bool f) => _reports.Add((d, t, o, f));

    /// <summary>
    /// Looks only at the latest report, so _reports has to be cleared before a second download or
    /// the old finished report would end the wait at once.
    /// </summary>
    private bool Finished => _reports.Count > 0 && _reports[^1].Finished;

    /// <summary>
    /// Free space in MB and whether it stops the download. One MB is too little even for 30 KB,
    /// which fits a total rounded up to whole MB that must stay below the free space; -1 does not
    /// block the download.
    /// </summary>
    public static TheoryData<long, bool> FreeSpace => new()
    {
        { 1000, false },
        { 1, true },
        { -1, false },
    };

    [Theory]
    [MemberData(nameof(FreeSpace))]
    public void Progress_follows_the_free_space(long freeMb, bool outOfSpace)
    {
        var a = Asset("a.png", Body(10 * 1024), sizeKb: 10);
        var b = Asset("b.png", Body(20 * 1024, 2), sizeKb: 20);
        var p = new ProductionResProvider([a, b], true, CacheFolder, null) { diskSpace = new FixedDiskSpace(freeMb) };
        // The unknown name is skipped and B.PNG finds b.png regardless of case, so the total is 10
        // + 20 = 30 KB.
        p.Download(["a.png", "unknown.png", "B.PNG"], Report, 0);
        Assert.True(Host.RunUntilWithIo(() => Finished, TimeSpan.FromSeconds(30)));
        if (outOfSpace)
        {
            // Lack of space gives a single report that is also the final one, before any request
            // is sent.
            Assert.Equal([(0, 30, true, true)], _reports);
            Assert.Equal(0, Server.TotalRequests);
        }
        else
        {
            Assert.Equal([(0, 30, false, false), (10, 30, false, false), (30, 30, false, true)], _reports);
            Assert.Equal(2, Server.TotalRequests);
            Assert.Empty(p.MissingEntries(["a.png", "b.png"]));
        }
    }

    [Fact]
    public void Rounded_total_equal_to_the_free_space_is_out_of_space()
    {
        // 9728 KB is 9.5 MB, rounded up to 10, and reaching the free space exactly already counts
        // as full.
        var a = Asset("a", Body(10), sizeKb: 9728);
        var p = new ProductionResProvider([a], true, CacheFolder, null) { diskSpace = new FixedDiskSpace(10) };
        p.Download(["a"], Report, 0);
        Assert.Equal([(0, 9728, true, true)], _reports);
        _reports.Clear();
        p.diskSpace = new FixedDiskSpace(11);
        // The last argument adds to the need: 10 + 1 = 11 again equals the free space, so the
        // result is the same.
        p.Download(["a"], Report, 1);
        Assert.Equal([(0, 9728, true, true)], _reports);
    }

    [Fact]
    public void Cached_assets_are_neither_counted_nor_fetched()
    {
        var a = Asset("a", Body(2048), sizeKb: 2);
        var b = Asset("b", Body(1024, 2), sizeKb: 1);
        var p = new ProductionResProvider([a, b], true, CacheFolder, null) { diskSpace = new FixedDiskSpace(100) };
        // Puts a in the cache with one request, so the bulk download has only b's 1 KB left to
        // count.
        LoadNow(p, "a");
        p.Download(["a", "b"], Report, 0);
        Assert.True(Host.RunUntilWithIo(() => Finished, TimeSpan.FromSeconds(30)));
        Assert.Equal([(0, 1, false, false), (1, 1, false, true)], _reports);
        _reports.Clear();
        p.Download(["a", "b"], Report, 0);
        // With nothing left to fetch, a single finished report with a zero total comes inside the
        // call; callers must not divide by that total.
        Assert.Equal([(0, 0, false, true)], _reports);
        Assert.Equal(2, Server.TotalRequests);
    }

    [Fact]
    public void A_failed_entry_ends_the_download_with_what_arrived()
    {
        var a = Asset("a", Body(1024), sizeKb: 1);
        var b = Asset("b", Body(1024, 2), sizeKb: 4);
        Server.Serve("/b", new LoopbackServer.Route { Status = 500 });
        var c = Asset("c", Body(1024, 3), sizeKb: 2);
        var p = new ProductionResProvider([a, b, c], true, CacheFolder, null) { diskSpace = new FixedDiskSpace(100) };
        p.Download(["a", "b", "c"], Report, 0);
        Assert.True(Host.RunUntilWithIo(() => Finished, TimeSpan.FromSeconds(30)));
        // The total is 1 + 4 + 2 = 7, and done stays at 1 because b failed. Finished therefore
        // means the run has ended, not that everything arrived.
        Assert.Equal([(0, 7, false, false), (1, 7, false, false), (1, 7, false, true)], _reports);
        Assert.Equal(0, Server.Count("/c"));
        // The failing entry is tried five times before the run stops, and c is never requested.
        Assert.Equal(5, Server.Count("/b"));
    }

    [Fact]
    public void Root_copies_are_used_when_their_content_matches()
    {
        var root = Dir.Combine("root");
        var good = Asset("good", Body(3000), sizeKb: 3);
        var bad = Asset("bad", Body(3000, 2), sizeKb: 3);
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        // A root copy is found by its hash as file name, in a subfolder and with an extension too.
        File.WriteAllBytes(Path.Combine(root, "sub", good.hash + ".bytes"), Body(3000));
        // This file has the right hash as its name but other content, so it must be rejected and
        // the asset downloaded.
        File.WriteAllBytes(Path.Combine(root, bad.hash), Body(3000, 7));
        var p = new ProductionResProvider([good, bad], true, CacheFolder, root) { diskSpace = new FixedDiskSpace(-1) };
        p.Download(["good", "bad"], Report, 0);
        Assert.True(Host.RunUntilWithIo(() => Finished, TimeSpan.FromSeconds(30)));
        Assert.Equal((6, 6, false, true), _reports[^1]);
        Assert.Equal((0, 1), (Server.Count("/good"), Server.Count("/bad")));
        Assert.Equal(Body(3000), File.ReadAllBytes(Path.Combine(CacheFolder, good.hash)));
    }

    [Fact]
    public void Root_folder_walk_skips_the_cache_folder_inside_it()
    {
        var p = new ProductionResProvider([], true, Dir.Combine("cache"), Dir.Path);
        File.WriteAllBytes(Dir.Combine("cache", "inside"), [1]);
        // The name cache2 starts with "cache", so comparing paths by bare prefix would wrongly
        // skip this sibling folder.
        Directory.CreateDirectory(Dir.Combine("cache2"));
        File.WriteAllBytes(Dir.Combine("cache2", "beside.txt"), [1]);
        File.WriteAllBytes(Dir.Combine("top.bin"), [1]);
        var map = p.EnumerateRoot()!;
        // Keys are file names without extension, and "inside" is absent because the cache must not
        // serve as its own source.
        Assert.Equal(["beside", "top"], map.Keys.Order());
        Assert.Equal(Dir.Combine("cache2", "beside.txt"), map["beside"]);
        Assert.Null(new ProductionResProvider([], true, null, Dir.Path).EnumerateRoot());
    }

    [Fact]
    public void Long_list_of_immediate_completions_does_not_deepen_the_stack()
    {
        const int count = 1000;
        var root = Dir.Combine("root");
        Directory.CreateDirectory(root);
        var infos = new List<ProductionResProvider.ResourceInfo>();
        for (var i = 0; i < count; i++)
        {
            var body = BitConverter.GetBytes(i);
            var hash = ProductionResProvider.Md5Hex(body);
            File.WriteAllBytes(Path.Combine(root, hash), body);
            // Each root file matches its hash, so no entry should need this address; each counts
            // as 1 KB.
            infos.Add(new($"a{i}", hash, "http://127.0.0.1:1/none", null, false, 1));
        }
        var p = new ProductionResProvider(infos, true, CacheFolder, root) { diskSpace = new FixedDiskSpace(-1) };
        Exception? failure = null;
        // A small stack makes recursion per entry overflow; iteration does not care.
        var t = new Thread(() =>
        {
            try
            {
                p.Download(infos.Select(i => i.name), Report, 0);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 128 * 1024);
        t.Start();
        // Join alone is enough, with no host frames, because the whole list completes inside
        // Download.
        t.Join();
        Assert.Null(failure);
        // One opening report plus one for each of the 1000 entries.
        Assert.Equal(count + 1, _reports.Count);
        Assert.Equal((count, count, false, true), _reports[^1]);
    }

    [Fact]
    public void DeleteUnusedFiles_keeps_listed_and_kept_files_and_removes_leftovers()
    {
        var video = Asset("v.mp4", Body(10));
        var image = Asset("i.png", Body(10, 2));
        var p = new ProductionResProvider([video, image], true, CacheFolder, null);
        string F(string n) => Path.Combine(CacheFolder, n);
        var stray = new string('a', 32);
        var kept = new string('b', 32);
        // Mixes listed files, a leftover .tmp, unlisted hash-like names of 32 hex digits, a name
        // to keep and a file that is not named like a hash. Only the .tmp and the two stray files
        // may go; notes.txt stays because it does not look like a cache file.
        foreach (var n in new[] { video.hash + ".mp4", image.hash, image.hash + ".tmp", stray, stray + ".mp4", kept, "notes.txt" })
            File.WriteAllBytes(F(n), [1]);
        Directory.CreateDirectory(F("sub"));
        File.WriteAllBytes(Path.Combine(F("sub"), stray), [1]);
        p.DeleteUnusedFiles([kept]);
        Assert.Equal(
            new[] { video.hash + ".mp4", image.hash, kept, "notes.txt" }.Order(),
            Directory.GetFiles(CacheFolder).Select(Path.GetFileName).Order());
        // Cleaning covers the top level only, so the same stray name survives in a subfolder.
        Assert.True(File.Exists(Path.Combine(F("sub"), stray)));
    }

    [Fact]
    public void Only_a_dedicated_folder_counts_as_an_asset_cache()
    {
        var app = Dir.Combine("app");
        Assert.True(ProductionResProvider.IsDedicatedCacheFolder(Path.Combine(app, "data", "pkg"), [app]));
        // The protected folder itself, a parent of it and the file system root are all refused;
        // only a folder below it passes, as a cleaned cache must not hold other files.
        Assert.False(ProductionResProvider.IsDedicatedCacheFolder(app, [app]));
        Assert.False(ProductionResProvider.IsDedicatedCacheFolder(Dir.Path, [app]));
        Assert.False(ProductionResProvider.IsDedicatedCacheFolder("/", []));
    }
}
