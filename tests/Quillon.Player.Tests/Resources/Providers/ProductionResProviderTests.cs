/*
 * Exercises single loads through ProductionResProvider: lookup by name, download with retries,
 * hash checks and the on-disk cache. Asset builds an entry for a body on the loopback server, and
 * LoadNow returns the bytes or null once the load is done. Tests then compare the server's request
 * count with the files in CacheFolder, because a wrong cache hit or a needless download shows only
 * there. A second provider over the same folder plays the part of a restarted player. Requests run
 * while the host steps frames, and a shared downloader limits how many are open at once.
 */
using System.Security.Cryptography;
using System.Text;
using Quillon.Platform;
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Support;

namespace Quillon.Player.Tests.Resources.Providers;

public class ProductionResProviderTests : AssetTestBase
{
    [Fact]
    public void Second_load_uses_the_cache_whatever_the_case_or_slash_and_survives_a_restart()
    {
        var body = Body(5000);
        // The entry is named with a backslash and capitals, while later lookups use a forward
        // slash and other casing; all must reach the same entry.
        var info = Asset("Images\\BG.png", body);
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        Assert.Equal(body, LoadNow(p, "Images\\BG.png"));
        Assert.Equal(1, Server.TotalRequests);
        // The cache file is named by content hash, not by asset name, and no .tmp file may remain
        // once the download is complete.
        Assert.True(File.Exists(Path.Combine(CacheFolder, info.hash)));
        Assert.Empty(Directory.GetFiles(CacheFolder, "*.tmp"));

        Assert.True(AnswersAtOnce(p, "images/bg.PNG"));
        Assert.True(p.TryGetLocalPath("IMAGES/bg.png", out var path));
        Assert.Equal(Path.Combine(CacheFolder, info.hash), path);

        // The new provider has nothing in memory, so the answer must come from the folder; the
        // request count staying at 1 proves it.
        var restarted = new ProductionResProvider([info], true, CacheFolder, null);
        Assert.True(AnswersAtOnce(restarted, "images/bg.png"));
        Assert.Equal(body, LoadNow(restarted, "images/bg.png"));
        Assert.Equal(1, Server.TotalRequests);
    }

    /// <summary>
    /// Four ways for a download to fail, each of which must lead to the same five tries and an
    /// empty cache.
    /// </summary>
    public enum Fault
    {
        WrongHashHeader,
        BodyNotMatchingEntry,
        NotFound,
        DroppedConnection,
    }

    [Theory]
    [InlineData(Fault.WrongHashHeader)]
    [InlineData(Fault.BodyNotMatchingEntry)]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.DroppedConnection)]
    public void Failing_download_is_tried_five_times_then_gives_none_and_caches_nothing(Fault fault)
    {
        var body = Body(3000);
        var info = Asset("a.bin", body);
        switch (fault)
        {
            case Fault.WrongHashHeader:
                // The body is correct but the header carries the hash of other bytes, so the
                // header alone must cause the rejection.
                Server.Serve("/a.bin", body, hashHeader: ProductionResProvider.Md5Hex(Body(10, 9)));
                break;
            case Fault.BodyNotMatchingEntry:
                // Same length but different content, so a size check would accept it and only the
                // entry's hash reveals it.
                Server.Serve("/a.bin", Body(3000, 2));
                break;
            case Fault.NotFound:
                Server.Serve("/a.bin", new LoopbackServer.Route { Status = 404 });
                break;
            case Fault.DroppedConnection:
                Server.Serve("/a.bin", new LoopbackServer.Route { Body = body, Drop = true });
                break;
        }
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        Assert.Null(LoadNow(p, "a.bin"));
        Assert.Equal(5, Server.Count("/a.bin"));
        // The folder must hold nothing at all, which rules out a leftover .tmp as well as a bad
        // cached file.
        Assert.Empty(Directory.GetFiles(CacheFolder));
    }

    [Fact]
    public void Hash_header_matches_ignoring_case()
    {
        var body = Body(100);
        var info = Asset("a.bin", body);
        Server.Serve("/a.bin", body, hashHeader: info.hash.ToUpperInvariant());
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        Assert.Equal(body, LoadNow(p, "a.bin"));
        // A single request shows that the upper-case hash was accepted on the first try instead of
        // after retries.
        Assert.Equal(1, Server.TotalRequests);
    }

    [Fact]
    public void Video_is_cached_under_its_hash_with_mp4()
    {
        var video = Asset("movies/op.mp4", Body(100));
        // The upper-case extension matters: only a name ending in lower-case .mp4 gets the suffix,
        // and this one is stored under its bare hash.
        var upper = Asset("movies/ed.MP4", Body(100, 3));
        var p = new ProductionResProvider([video, upper], true, CacheFolder, null);
        LoadNow(p, "movies/op.mp4");
        LoadNow(p, "movies/ed.MP4");
        Assert.Equal(
            new[] { upper.hash, video.hash + ".mp4" }.Order(),
            Directory.GetFiles(CacheFolder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Without_a_cache_folder_every_load_downloads_and_paths_name_the_address()
    {
        var open = Asset("open.ogg", Body(100));
        var keyed = Asset("keyed.ogg", Body(100, 2), key: "k");
        // With no cache folder nothing is kept, so the same asset loaded twice makes two requests.
        var p = new ProductionResProvider([open, keyed], true, null, null);
        LoadNow(p, "open.ogg");
        LoadNow(p, "open.ogg");
        Assert.Equal(2, Server.Count("/open.ogg"));
        Assert.True(p.TryGetLocalPath("open.ogg", out var path));
        Assert.Equal(open.url, path);
        // The call returns true but with a null path, since a bare address could not carry the key
        // headers this entry needs.
        Assert.True(p.TryGetLocalPath("keyed.ogg", out path));
        Assert.Null(path);
        // Even an unknown name returns true, so callers have to test the path and not just the
        // return value.
        Assert.True(p.TryGetLocalPath("unknown", out path));
        Assert.Null(path);
        // With downloading switched off, the address is withheld too and a load is answered at
        // once instead of waiting for a request.
        var noDownload = new ProductionResProvider([open], false, null, null);
        Assert.True(noDownload.TryGetLocalPath("open.ogg", out path));
        Assert.Null(path);
        Assert.True(AnswersAtOnce(noDownload, "open.ogg"));
        Assert.True(AnswersAtOnce(p, "unknown"));
    }

    [Fact]
    public void Six_loads_in_one_frame_send_five_requests_and_the_sixth_waits()
    {
        var infos = Enumerable.Range(0, 6).Select(i => Asset($"f{i}", Body(64, i))).ToList();
        // Serves the same bodies again, but held open until Release, so the number of requests
        // under way can be observed.
        foreach (var i in infos)
            Server.Serve("/" + i.name, new LoopbackServer.Route { Body = Body(64, infos.IndexOf(i)), Hold = true });
        var p = new ProductionResProvider(infos, true, CacheFolder, null);
        var answered = 0;
        foreach (var i in infos)
            ResourcesProvider.LoadData(p, i.name, (d, _, _) => answered += d is null ? 0 : 1);
        Assert.True(Host.RunUntilWithIo(() => Server.Active == 5, TimeSpan.FromSeconds(20)));
        var downloader = ProductionResProvider.SharedDownloader!;
        Assert.Equal((5, 1), (downloader.ActiveCount, downloader.WaitingCount));
        // Extra frames without a release must not let the sixth request slip out.
        Host.Step(3);
        Assert.Equal(5, Server.TotalRequests);
        // Ending a held request frees a slot, and only then may the waiting load be sent.
        Server.Release();
        Assert.True(Host.RunUntilWithIo(() => Server.TotalRequests == 6, TimeSpan.FromSeconds(20)));
        Server.Release(5);
        Assert.True(Host.RunUntilWithIo(() => answered == 6, TimeSpan.FromSeconds(20)));
        // This is the peak over the whole run, so it also covers the moment when the sixth request
        // replaced a finished one.
        Assert.Equal(5, Server.MaxConcurrent);
        Assert.Equal("WebResProvider", downloader.SceneObject.Name);
    }

    [Fact]
    public void Customer_key_headers_go_to_secure_or_loopback_addresses_only()
    {
        var keyed = Asset("k.bin", Body(50), key: "customer-key-1234");
        var open = Asset("o.bin", Body(50, 2));
        // Plain http to a host that is not loopback: sending the key there would expose it, so
        // this load has to be refused.
        var remote = new ProductionResProvider.ResourceInfo("r.bin", ProductionResProvider.Md5Hex(Body(50, 3)), "http://assets.invalid/r.bin", "customer-key-1234");
        var p = new ProductionResProvider([keyed, open, remote], true, CacheFolder, null);
        Assert.NotNull(LoadNow(p, "k.bin"));
        Assert.NotNull(LoadNow(p, "o.bin"));
        using (var log = Log.Capture())
        {
            Assert.Null(LoadNow(p, "r.bin"));
            // The log must name the refused address but not the key itself.
            Assert.True(log.Contains("http://assets.invalid/r.bin"));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("customer-key-1234"));
        }
        var keyBytes = Encoding.UTF8.GetBytes("customer-key-1234");
        var sent = Server.Requests.Single(r => r.Path == "/k.bin").Headers;
        Assert.Equal("AES256", sent["x-amz-server-side-encryption-customer-algorithm"]);
        Assert.Equal(Convert.ToBase64String(keyBytes), sent["x-amz-server-side-encryption-customer-key"]);
        // The MD5 is taken over the raw key bytes, not over their base64 text, and then encoded as
        // base64.
        Assert.Equal(Convert.ToBase64String(MD5.HashData(keyBytes)), sent["x-amz-server-side-encryption-customer-key-MD5"]);
        Assert.DoesNotContain(Server.Requests.Single(r => r.Path == "/o.bin").Headers.Keys, k => k.StartsWith("x-amz", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(2, Server.TotalRequests);
    }

    /// <summary>
    /// Cached files are lent in a shared 1 MB array, so the valid length is the size argument and
    /// not the array's length: here 300 KB of 1024 KB.
    /// </summary>
    [Fact]
    public void Cache_reads_lend_one_shared_buffer_at_a_time()
    {
        var body = Body(300 * 1024);
        var info = Asset("big.bin", body);
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllBytes(Path.Combine(CacheFolder, info.hash), body);
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        byte[]? first = null, nested = null, second = null;
        int size = 0;
        ResourcesProvider.LoadData(p, "big.bin", (d, s, dispose) =>
        {
            (first, size) = (d, s);
            Assert.Equal(body, d!.AsSpan(0, s).ToArray());
            // The shared buffer is still in use by the outer callback, so this nested load must
            // get its own array of exactly 300 KB; reusing the buffer would overwrite data being
            // read.
            ResourcesProvider.LoadData(p, "big.bin", (d2, _, _) => nested = d2);
        });
        // The first callback has returned by now without calling its release action, and the same
        // array is lent again. Data kept beyond a callback therefore has to be copied.
        ResourcesProvider.LoadData(p, "big.bin", (d, _, _) => second = d);
        Assert.Equal(1024 * 1024, first!.Length);
        Assert.Equal(300 * 1024, size);
        Assert.Equal(300 * 1024, nested!.Length);
        Assert.Same(first, second);
        Assert.Equal(0, Server.TotalRequests);
    }

    [Fact]
    public void Leftover_tmp_of_a_killed_download_is_never_served()
    {
        var body = Body(2000);
        var info = Asset("a.bin", body);
        Directory.CreateDirectory(CacheFolder);
        // Mimics a download cut off after 700 of 2000 bytes.
        File.WriteAllBytes(Path.Combine(CacheFolder, info.hash + ".tmp"), body.AsSpan(0, 700).ToArray());
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        Assert.True(p.TryGetLocalPath("a.bin", out var path));
        // While only a .tmp exists, the path is still the web address; the partial file must not
        // count as cached.
        Assert.Equal(info.url, path);
        Assert.Equal(body, LoadNow(p, "a.bin"));
        Assert.Equal(1, Server.TotalRequests);
        // The successful download leaves just the finished file, so the old .tmp is gone too.
        Assert.Equal([info.hash], Directory.GetFiles(CacheFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("one byte changed")]
    [InlineData("cut short")]
    [InlineData("empty")]
    public void A_cached_file_that_no_longer_matches_its_hash_is_downloaded_again_and_replaced(string damage)
    {
        var body = Body(4000);
        var info = Asset("a.bin", body);
        var cached = Path.Combine(CacheFolder, info.hash);
        Assert.Equal(body, LoadNow(new ProductionResProvider([info], true, CacheFolder, null), "a.bin"));
        // The changed byte keeps the length at 4000, so only hashing the content finds it; the
        // other two cases also alter the length.
        var bad = damage switch
        {
            "one byte changed" => body.Select((b, i) => i == 1234 ? (byte)(b ^ 0x20) : b).ToArray(),
            "cut short" => body[..1000],
            _ => [],
        };
        File.WriteAllBytes(cached, bad);

        using var log = Log.Capture();
        Assert.Equal(body, LoadNow(new ProductionResProvider([info], true, CacheFolder, null), "a.bin"));
        // One request filled the cache and one replaced the damaged file, so the damage costs a
        // single new download.
        Assert.Equal(2, Server.TotalRequests);
        Assert.Equal(body, File.ReadAllBytes(cached));
        Assert.True(log.Contains("'a.bin'") && log.Contains("does not match its content hash"));
    }

    [Fact]
    public void Entries_without_a_content_hash_are_ignored()
    {
        var body = Body(10);
        Server.Serve("/x", body);
        using var log = Log.Capture();
        // The hash becomes a file name in the cache, so one with path parts must not get through.
        // The second entry has 33 characters, one more than an MD5 in hex.
        var p = new ProductionResProvider(
            [new("x", "../../escape", Server.Url("/x")), new("y", ProductionResProvider.Md5Hex(body) + "0", Server.Url("/x"))],
            true, CacheFolder, null);
        Assert.Empty(p.entries);
        // The server does offer /x, but a dropped entry behaves like an unknown name and sends no
        // request.
        Assert.True(AnswersAtOnce(p, "x"));
        Assert.True(log.Contains("'x' has no valid content hash"));
        Assert.Equal(0, Server.TotalRequests);
    }

    [Fact]
    public void Slow_body_downloads_while_frames_keep_running()
    {
        var body = Body(200_000);
        var info = Asset("slow.bin", body);
        Server.Serve("/slow.bin", new LoopbackServer.Route { Body = body, SlowBody = true });
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        byte[]? got = null;
        // Copies the first s bytes inside the callback, since the array may be only lent and
        // longer than the data.
        ResourcesProvider.LoadData(p, "slow.bin", (d, s, _) => got = d?.AsSpan(0, s).ToArray());
        Assert.True(Host.RunUntilWithIo(() => Server.Active == 1, TimeSpan.FromSeconds(20)));
        var frame = Host.Clock.FrameCount;
        // The body is still incomplete during these ten frames; a blocking read would stall here
        // instead of letting the frame count rise by ten.
        Host.Step(10);
        Assert.Equal(frame + 10, Host.Clock.FrameCount);
        Assert.Null(got);
        Server.Release();
        Assert.True(Host.RunUntilWithIo(() => got is not null, TimeSpan.FromSeconds(20)));
        Assert.Equal(body, got);
    }

    [Fact]
    public void Asset_stored_encrypted_at_rest_reads_back_as_plain_text()
    {
        var body = Encoding.UTF8.GetBytes("chapter one, scene two");
        var key = "0123456789abcdef0123456789abcdef";
        var info = Asset("c.dat", body, key: key);
        info.encryptAtRest = true;
        var p = new ProductionResProvider([info], true, CacheFolder, null);
        Assert.Equal(body, LoadNow(p, "c.dat"));
        var onDisk = File.ReadAllBytes(Path.Combine(CacheFolder, info.hash));
        // The 22 bytes of text are padded to one 32-byte block on disk.
        Assert.Equal(32, onDisk.Length);
        Assert.DoesNotContain("chapter", Encoding.UTF8.GetString(onDisk));
        // A read from the cache returns the decrypted block with its ten padding zeros, whereas
        // the first load, straight from the download, gave exactly 22 bytes. Readers of such
        // assets must tolerate trailing zeros.
        var fromCache = LoadNow(new ProductionResProvider([info], true, CacheFolder, null), "c.dat")!;
        Assert.Equal(body, fromCache.AsSpan(0, body.Length).ToArray());
        Assert.All(fromCache.Skip(body.Length), b => Assert.Equal(0, b));
        Assert.Equal(1, Server.TotalRequests);
    }
}
