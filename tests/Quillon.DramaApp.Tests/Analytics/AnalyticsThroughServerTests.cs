/*
 * Runs the analytics queue against the test server. Events tracked before sign-in wait in the
 * queue, signing in through the facade sends them in a single request, and the queue must then be
 * empty in memory and, after some host steps, in the store. Loading progress through the same
 * facade decides which episode and chapter numbers the next record gets.
 */
using Quillon.DramaApp.Tests.Server;
using Quillon.Player.DramaApp;
using Service = Quillon.Player.DramaApp.Analytics;

namespace Quillon.DramaApp.Tests.Analytics;

// Every start writes the push status into the static crash metadata.
[Collection("static app state")]
public sealed class AnalyticsThroughServerTests : IDisposable
{
    private readonly FacadeHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_login_carries_the_queue_and_what_the_server_took_leaves_it_and_its_file()
    {
        var a = new Service(_h.Store, new AnalyticsPlatform { SocialAppId = () => null });
        a.TrackReview(5);
        a.TrackMetric("choice", "c1");
        var f = _h.Facade(analytics: a);
        var drama = _h.SignIn(f).Drama;

        Assert.False(a.HasPending());
        var sent = Assert.Single(_h.Server.Control.AnalyticsReceived);
        Assert.StartsWith("{\"list\":[{", sent);
        Assert.Contains("\"review\"", sent);
        _h.Host.Step(30);
        // A second service on the same store sees only what was persisted, so this checks the file
        // and not the first service's memory.
        Assert.Empty(new Service(_h.Store, new AnalyticsPlatform { SocialAppId = () => null }).Queue);

        // the facade moves the chapter the next records are stamped with
        _h.Ok<Player.DramaApp.SaveData>((done, fail) => f.LoadGameProgress(drama.episodes![1].id, done, fail));
        a.TrackAssetDownload(3, 250);
        var dl = Assert.IsType<Data.AssetDownloadAnalyticsData>(Assert.Single(a.Queue));
        // Numbers count from one: episodes[1] is the second episode, hence 2.
        Assert.Equal((2, 1), (dl.episode_id, dl.chapter_id));
    }
}
