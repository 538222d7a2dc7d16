/*
 * Runs WebResProvider against the loopback server and checks its answers, its limit on parallel
 * downloads and the scene objects it creates. Loads finish only while the headless host steps
 * frames, so the tests wait through LoadNow or RunUntilWithIo. The limit test holds requests open
 * on the server, which keeps the counts steady while they are compared.
 */
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Support;

namespace Quillon.Player.Tests.Resources.Providers;

public class WebResProviderTests : AssetTestBase
{
    [Fact]
    public void Empty_name_answers_none_at_once_and_errors_answer_none()
    {
        var p = new WebResProvider();
        Assert.Equal(8, p.maxConnections);
        var answered = false;
        p.LoadDataImplementation("", d => answered = d is null);
        Assert.True(answered);
        // A web address counts as its own local path and comes back unchanged.
        Assert.True(p.TryGetLocalPath("http://x/y.png", out var path));
        Assert.Equal("http://x/y.png", path);
        Server.Serve("/ok.png", [1, 2, 3]);
        Assert.Equal([1, 2, 3], LoadNow(p, Server.Url("/ok.png")));
        Assert.Null(LoadNow(p, Server.Url("/missing.png")));
        Assert.Null(LoadNow(p, "ftp://127.0.0.1/x"));
        // A 404 is final: the load asked once and did not retry.
        Assert.Equal(1, Server.Count("/missing.png"));
    }

    [Fact]
    public void Ten_loads_send_nine_requests_and_the_tenth_waits()
    {
        for (var i = 0; i < 10; i++)
            Server.Serve($"/b{i}.png", new LoopbackServer.Route { Body = [(byte)i], Hold = true });
        var p = new WebResProvider();
        var answered = new List<byte>();
        for (var i = 0; i < 10; i++)
            p.LoadDataImplementation(Server.Url($"/b{i}.png"), d => answered.Add(d![0]));
        // With maxConnections at 8, nine requests are in flight before the tenth has to wait.
        Assert.True(Host.RunUntilWithIo(() => Server.Active == 9, TimeSpan.FromSeconds(20)));
        var downloader = WebResProvider.SharedDownloader!;
        Assert.Equal((9, 1), (downloader.ActiveCount, downloader.WaitingCount));
        // Extra frames give the waiting load a chance to start wrongly before the total is
        // checked.
        Host.Step(3);
        Assert.Equal(9, Server.TotalRequests);
        // One permit ends one held request, which frees a slot for the tenth; the nine then still
        // held need nine more permits.
        Server.Release();
        Assert.True(Host.RunUntilWithIo(() => Server.TotalRequests == 10, TimeSpan.FromSeconds(20)));
        Server.Release(9);
        Assert.True(Host.RunUntilWithIo(() => answered.Count == 10, TimeSpan.FromSeconds(20)));
        Assert.Equal(9, Server.MaxConcurrent);
        // Held requests may finish in any order, so the answers are sorted before the comparison.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (byte)i), answered.Order());
    }

    [Fact]
    public void Both_downloaders_live_on_their_own_objects()
    {
        Server.Serve("/a", [1]);
        var a = new ProductionResProvider.ResourceInfo("a", ProductionResProvider.Md5Hex([1]), Server.Url("/a"));
        LoadNow(new ProductionResProvider([a], true, null, null), "a");
        LoadNow(new WebResProvider(), Server.Url("/a"));
        // Both downloaders' root objects carry this same name, so they are told apart by
        // reference.
        var objects = Host.World.Roots.Where(o => o.Name == "WebResProvider").ToList();
        Assert.Equal(2, objects.Count);
        Assert.NotSame(objects[0], objects[1]);
    }
}
