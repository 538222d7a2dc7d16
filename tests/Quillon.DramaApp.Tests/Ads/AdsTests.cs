/*
 * Drives the advert manager with fake rewarded video, interstitial and offer wall services, so
 * each test decides when an advert loads, is paid for, closes or fails. The manager gets the fakes
 * in its constructor and reports through callbacks that append to a shared result list. Adverts
 * shown through Show are checked after a host frame has been stepped, while offer wall results are
 * checked straight after the call. The tests share an xUnit collection with others that touch
 * static state, so they do not run in parallel with them.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Ads;

/// <summary>The advert manager over scripted services: readiness, one result per advert, reloads and the offer wall.</summary>
[Collection("static app state")]
public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// Has an identifier for every service; a test switches one off by setting its identifier to
    /// null in a copy.
    /// </summary>
    private static readonly Player.DramaApp.Ads.AdsConfig All = new("game-1", "app-1", "unit-1", "unit-2", "wall-1");
    private readonly HeadlessHost _host = new(100, 100);
    private readonly ScriptedRewarded _rewarded = new();
    private readonly ScriptedInterstitials _interstitials = new();
    private readonly ScriptedOfferWall _wall = new();
    private readonly List<string> _results = [];

    public void Dispose() => _host.Dispose();

    private Player.DramaApp.Ads Make(Player.DramaApp.Ads.AdsConfig config) => new("user-1", config, _rewarded, _interstitials, _wall);

    /// <summary>
    /// Both callbacks write to the same list, so an advert that reported twice would show up as an
    /// extra entry.
    /// </summary>
    private void Show(Player.DramaApp.Ads ads, Player.DramaApp.Ads.Provider p) => ads.Show(p, () => _results.Add("ok"), () => _results.Add("failed"));

    [Fact]
    public void Without_identifiers_nothing_starts_and_every_advert_fails_at_the_end_of_the_frame()
    {
        // An empty identifier counts as missing, just like null.
        var ads = Make(new(null, "", null, null, null));
        _host.Step(3);
        Assert.Equal(Player.DramaApp.Ads.Provider.None, ads.GetAvailableProvider());
        Assert.Null(_rewarded.Listener);
        Assert.Empty(_interstitials.Made);
        Show(ads, Player.DramaApp.Ads.Provider.RewardedVideo);
        // Show does not call back from within itself; the failure arrives with the next frame.
        Assert.Empty(_results);
        _host.Step();
        Assert.Equal(["failed"], _results);
        ads.ShowOfferWall(() => _results.Add("closed"), () => _results.Add("wall failed"));
        // The offer wall failure is there without a further step, unlike the advert failure above.
        Assert.Equal(["failed", "wall failed"], _results);
        Assert.False(_wall.UserSet);
    }

    [Fact]
    public void A_rewarded_video_is_ready_once_loaded_counts_only_when_completed_and_loads_again_after_each_show()
    {
        // With interstitials off, GetAvailableProvider can only answer from the state of the
        // rewarded video.
        var ads = Make(All with { InterstitialAppId = null });
        // The constructor does not initialize the rewarded service; that has happened once two
        // frames have passed.
        Assert.Null(_rewarded.Listener);
        _host.Step(2);
        _rewarded.Listener!.OnInitializationComplete();
        Assert.Equal(1, _rewarded.Loads);
        // Finished initialization only requests a load. The provider stays None until OnLoaded
        // arrives for the placement.
        Assert.Equal(Player.DramaApp.Ads.Provider.None, ads.GetAvailableProvider());
        _rewarded.Listener.OnLoaded(Player.DramaApp.Ads.RewardedPlacement);
        Assert.Equal(Player.DramaApp.Ads.Provider.RewardedVideo, ads.GetAvailableProvider());

        // shown and watched
        Show(ads, Player.DramaApp.Ads.Provider.RewardedVideo);
        // Starting a show uses up the loaded video, so it is not ready again until another
        // OnLoaded.
        Assert.False(ads.IsReady(Player.DramaApp.Ads.Provider.RewardedVideo));
        _rewarded.Listener.OnShowComplete(Player.DramaApp.Ads.RewardedPlacement, AdCompletion.Completed);
        _host.Step();
        Assert.Equal(2, _rewarded.Loads);

        // closed early (skipped): a failure, and a reload
        _rewarded.Listener.OnLoaded(Player.DramaApp.Ads.RewardedPlacement);
        Show(ads, Player.DramaApp.Ads.Provider.RewardedVideo);
        _rewarded.Listener.OnShowComplete(Player.DramaApp.Ads.RewardedPlacement, AdCompletion.Skipped);
        _host.Step();
        Assert.Equal(3, _rewarded.Loads);

        // a show failure reports once and loads nothing
        _rewarded.Listener.OnLoaded(Player.DramaApp.Ads.RewardedPlacement);
        Show(ads, Player.DramaApp.Ads.Provider.RewardedVideo);
        _rewarded.Listener.OnShowFailure(Player.DramaApp.Ads.RewardedPlacement, "broken");
        // A completion after the failure must not add a second result, even though it says
        // Completed.
        _rewarded.Listener.OnShowComplete(Player.DramaApp.Ads.RewardedPlacement, AdCompletion.Completed);
        _host.Step();
        Assert.Equal(["ok", "failed", "failed"], _results);
        // One load came from initialization and one from each of the three rounds.
        Assert.Equal(4, _rewarded.Loads);
    }

    [Fact]
    public void An_interstitial_paid_then_closed_succeeds_once_a_close_alone_fails_and_the_second_unit_is_never_chosen()
    {
        var ads = Make(All with { RewardedGameId = null });
        // The segmentated unit is created first, so Made[0] is unit-2 and Made[1] is unit-1. The
        // indexes below rely on this order.
        Assert.Equal(["unit-2", "unit-1"], _interstitials.Made.Select(a => a.Unit));
        Assert.Equal(Player.DramaApp.Ads.Provider.None, ads.GetAvailableProvider());
        _interstitials.Made[0].IsLoaded = true;
        Assert.True(ads.IsReady(Player.DramaApp.Ads.Provider.SegmentatedInterstitial));
        // A loaded segmentated advert reports itself ready, yet GetAvailableProvider does not
        // offer it.
        Assert.Equal(Player.DramaApp.Ads.Provider.None, ads.GetAvailableProvider());
        _interstitials.Made[1].IsLoaded = true;
        Assert.Equal(Player.DramaApp.Ads.Provider.Interstitial, ads.GetAvailableProvider());

        Show(ads, Player.DramaApp.Ads.Provider.Interstitial);
        var shown = _interstitials.Made[1];
        // Success needs both events: paid earns the reward and closed ends the show. The second
        // round raises closed alone and gets "failed".
        shown.Raise("paid");
        shown.Raise("closed");
        _host.Step();
        Assert.Equal(["ok"], _results);
        // Two replacements have been created by now, and the last one serves the next Interstitial
        // show.
        Assert.Equal(4, _interstitials.Made.Count);

        var next = _interstitials.Made[^1];
        next.IsLoaded = true;
        Show(ads, Player.DramaApp.Ads.Provider.Interstitial);
        next.Raise("closed");
        _host.Step();
        Assert.Equal(["ok", "failed"], _results);
    }

    [Fact]
    public void A_failed_interstitial_load_tries_again_after_ten_minutes_not_before()
    {
        var ads = Make(All with { RewardedGameId = null, SegmentatedUnit = null });
        var first = Assert.Single(_interstitials.Made);
        first.Raise("failedToLoad");
        Assert.True(first.Destroyed);
        Assert.False(ads.IsReady(Player.DramaApp.Ads.Provider.Interstitial));
        // The host runs 30 frames per second. 30 * 599 is 17,970 frames, one second short of ten
        // minutes, and the 60 frames after that take the clock to 601 seconds.
        _host.Step(30 * 599);
        Assert.Single(_interstitials.Made);
        _host.Step(30 * 2);
        Assert.Equal(2, _interstitials.Made.Count);
    }

    [Fact]
    public void The_offer_wall_opens_with_content_and_reports_its_closing_once()
    {
        var ads = Make(All);
        // The user is set while the manager is being constructed, before any wall is opened.
        Assert.True(_wall.UserSet);
        ads.ShowOfferWall(() => _results.Add("closed"), () => _results.Add("wall failed"));
        var placement = Assert.Single(_wall.Placements);
        Assert.Equal(Player.DramaApp.Ads.OfferWallPlacement, placement.Name);
        // Content is shown only in answer to this callback; ShowOfferWall itself just creates the
        // placement and asks.
        placement.Listener.OnRequestSuccess(placement);
        Assert.True(placement.Shown);
        placement.Listener.OnContentDismiss(placement);
        // The repeated dismissal must not call the closing callback again.
        placement.Listener.OnContentDismiss(placement);
        Assert.Equal(["closed"], _results);
        ads.TrackPurchase("ruby.10", "USD", 0.99);
        Assert.Equal(["ruby.10"], _wall.Tracked);
    }

    /// <summary>
    /// Remembers the listener and counts load requests, but never reports a load or completion
    /// itself. Tests raise those through Listener.
    /// </summary>
    private sealed class ScriptedRewarded : IRewardedVideoService
    {
        public IRewardedVideoListener? Listener { get; private set; }
        public int Loads { get; private set; }

        public bool IsSupported => true;

        public void Initialize(string gameId, bool testMode, IRewardedVideoListener listener) => Listener = listener;

        public void Load(string placement) => Loads++;

        /// <summary>
        /// Reports the start at once, before Show returns, and leaves the ending to the test.
        /// </summary>
        public void Show(string placement) => Listener!.OnShowStart(placement);
    }

    /// <summary>
    /// An advert whose Load and Show do nothing; the test sets IsLoaded and raises the events by
    /// hand.
    /// </summary>
    private sealed class ScriptedAd(string unit) : IInterstitialAd
    {
        public string Unit => unit;
        public bool Destroyed { get; private set; }

        public event Action? Paid;
        public event Action? Closed;
        public event Action? FailedToShow;
        public event Action? Loaded;
        public event Action? FailedToLoad;

        public bool IsLoaded { get; set; }

        public void Load()
        {
        }

        public void Show()
        {
        }

        public void Destroy() => Destroyed = true;

        /// <summary>
        /// C# lets only the declaring class invoke an event, so tests go through this method. A
        /// name not listed raises FailedToLoad, and an event without subscribers is skipped.
        /// </summary>
        public void Raise(string what)
        {
            var e = what switch { "paid" => Paid, "closed" => Closed, "failedToShow" => FailedToShow, "loaded" => Loaded, _ => FailedToLoad };
            e?.Invoke();
        }
    }

    private sealed class ScriptedInterstitials : IInterstitialService
    {
        /// <summary>
        /// Kept in order of creation, including destroyed adverts, so that tests can count
        /// replacements.
        /// </summary>
        public List<ScriptedAd> Made { get; } = [];

        public IInterstitialAd Create(string adUnitId)
        {
            var ad = new ScriptedAd(adUnitId);
            Made.Add(ad);
            return ad;
        }
    }

    /// <summary>
    /// Exposes the listener it was created with, through which a test plays the service's answers.
    /// </summary>
    private sealed class ScriptedPlacement(string name, IOfferWallListener listener) : IOfferWallPlacement
    {
        public IOfferWallListener Listener => listener;
        public bool Shown { get; private set; }

        public string Name => name;

        public bool IsContentAvailable => true;

        public void RequestContent()
        {
        }

        public void ShowContent() => Shown = true;
    }

    private sealed class ScriptedOfferWall : IOfferWallService
    {
        public bool UserSet { get; private set; }
        public List<ScriptedPlacement> Placements { get; } = [];
        public List<string> Tracked { get; } = [];

        public bool IsConnected => true;

        /// <summary>
        /// The wall is connected from the start, so this event is never raised and its subscribers
        /// need not be kept.
        /// </summary>
        public event Action? ConnectSucceeded
        {
            add { }
            remove { }
        }

        public void SetUserId(string userId) => UserSet = true;

        public IOfferWallPlacement CreatePlacement(string name, IOfferWallListener listener)
        {
            var p = new ScriptedPlacement(name, listener);
            Placements.Add(p);
            return p;
        }

        public void TrackPurchase(string productId, string currencyCode, double price) => Tracked.Add(productId);
    }
}
