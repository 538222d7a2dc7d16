/*
 * Checks how the analytics service works with the push, social and install referrer services, all
 * played by one fake object. The fake holds on to the push callbacks so that a test can answer
 * later or from another thread, while its social callbacks answer at once. Progress of the push
 * start is observed through the static crash metadata handler, which is replaced for each test and
 * put back afterwards.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Service = Quillon.Player.DramaApp.Analytics;

namespace Quillon.DramaApp.Tests.Analytics;

// The crash metadata is static.
[Collection("static app state")]
public sealed class AnalyticsPlatformTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the handler that was in
    /// place before the test.
    /// </summary>
    private readonly Action<string, string> _savedHandler = CrashMetadata.Handler;
    private readonly List<string> _push = [];
    private readonly FakeServices _services = new();

    /// <summary>
    /// Only the push status values are recorded; other crash metadata is ignored.
    /// </summary>
    public AnalyticsPlatformTests() =>
        CrashMetadata.Handler = (k, v) =>
        {
            if (k == Quillon.Player.CrashReport.PushStatusKey)
                _push.Add(v);
        };

    public void Dispose()
    {
        // The handler is static, so without this later tests would keep writing into this test's
        // list.
        CrashMetadata.Handler = _savedHandler;
        _host.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// One fake plays all three services, so its state carries over when a test creates a second
    /// service.
    /// </summary>
    private Service New(string? socialId = null, string? appId = null) => new(_temp.Store, new AnalyticsPlatform
    {
        Push = _services,
        Social = _services,
        InstallReferrer = _services,
        SocialAppId = () => socialId,
        AppIdentifier = appId,
    });

    /// <summary>
    /// Records the calls of three services in one list, which lets tests check their order across
    /// services.
    /// </summary>
    private sealed class FakeServices : IPushAnalyticsSdk, ISocialSdk, IInstallReferrer
    {
        public Action<bool, string>? Checked;
        public Exception? CheckThrows;
        public Action<string>? OnToken;
        public Action? Subscribed;
        public string? Topic;
        public List<string> Calls = [];
        public bool SocialReady;
        public string? DeferredLink;
        public string? Referrer;
        public int ReferrerAsked;

        /// <summary>
        /// Either throws inside the call or stores the callback without answering.
        /// </summary>
        public void CheckDependencies(Action<bool, string> onChecked)
        {
            if (CheckThrows is not null)
                throw CheckThrows;
            Checked = onChecked;
        }

        public void EnableAnalyticsCollection() => Calls.Add("collect");

        public void SetTokenHandler(Action<string> onToken) => OnToken = onToken;

        public void SetMessageHandler(Action<string?> onMessage) => Calls.Add("messages");

        public void Subscribe(string topic, Action onDone) => (Topic, Subscribed) = (topic, onDone);

        public void LogPurchase(string affiliation, string? itemName, string? currency, string? transactionId, double value) =>
            Calls.Add($"push {affiliation} {itemName} {currency} {transactionId} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        public bool IsInitialized => SocialReady;

        /// <summary>
        /// Answers before returning, and leaves SocialReady set for any service created later in
        /// the same test.
        /// </summary>
        public void Initialize(Action<bool> onDone)
        {
            Calls.Add("init");
            SocialReady = true;
            onDone(true);
        }

        public void ActivateApp() => Calls.Add("activate");

        public void FetchDeferredAppLink(Action<string?> onLink) => onLink(DeferredLink);

        public void LogPurchase(float price, string? currency) =>
            Calls.Add($"social {price.ToString(System.Globalization.CultureInfo.InvariantCulture)} {currency}");

        public string? GetReferrer()
        {
            ReferrerAsked++;
            return Referrer;
        }
    }

    [Fact]
    public void The_push_start_reports_each_step_and_answers_from_other_threads_wait_for_the_frame()
    {
        var a = New();
        Assert.Equal(["in"], _push);
        var other = new Thread(() => _services.Checked!(true, "Available"));
        other.Start();
        // After the join the callback has surely returned, so PushReady being false shows that the
        // answer waits for the next frame.
        other.Join();
        Assert.False(a.PushReady);
        _host.Step();
        Assert.True(a.PushReady);
        Assert.Equal(["in", "cw", "rd"], _push);
        Assert.Equal(["collect", "messages"], _services.Calls);

        _services.OnToken!("token");
        _host.Step();
        // The topic is subscribed to only after a token has arrived.
        Assert.Equal("prod.allDevices.any", _services.Topic);
        _services.Subscribed!();
        Assert.Equal(["in", "cw", "rd", "tr", "st"], _push);
    }

    [Fact]
    public void A_failed_or_throwing_push_check_leaves_the_service_off_and_the_queue_working()
    {
        var a = New();
        // Called on the test's own thread, the answer takes effect without a frame step.
        _services.Checked!(false, "MissingDependencies");
        Assert.Equal(["in", "cw", "er MissingDependencies"], _push);

        _push.Clear();
        // The exception comes out of CheckDependencies during construction; the service catches it
        // and reports its type name.
        _services.CheckThrows = new InvalidOperationException();
        var b = New();
        Assert.Equal(["in", "ex InvalidOperationException"], _push);
        b.TrackReview(3);
        Assert.True(b.HasPending());
        Assert.False(a.PushReady || b.PushReady);
    }

    [Fact]
    public void A_purchase_goes_to_both_services_with_the_store_named_by_the_app_identifier()
    {
        var a = New(socialId: "123", appId: "com.example.drama.webstore");
        _services.Checked!(true, "Available");
        a.TrackPurchase(new Service.Purchase("100 rubies", "EUR", "tx-1", 1.99m));
        // The social service starts during construction and push only after its check, hence this
        // order. The store name is the last part of the app identifier, "webstore".
        Assert.Equal(["init", "activate", "collect", "messages", "push webstore 100 rubies EUR tx-1 1.99", "social 1.99 EUR"], _services.Calls);

        _services.Calls.Clear();
        // This service has no social id, but the fake is still initialized from the first one, so
        // the social purchase is logged. Its own push check was never answered.
        New(appId: "short.id").TrackPurchase(new Service.Purchase("t", "USD", "tx-2", 5m));
        Assert.Equal(["social 5 USD"], _services.Calls); // push not ready yet
    }

    /// <summary>
    /// The link must have the host "referrer" and exactly one referrer value; otherwise the store's
    /// answer is used. The value is decoded, so utm%3Dabc gives utm=abc, and line breaks are
    /// removed from it, which joins "a" and "X-Evil: 1".
    /// </summary>
    [Theory]
    [InlineData("drama://referrer?referrer=utm%3Dabc&x=1", "utm=abc")]
    [InlineData("drama://other?referrer=utm%3Dabc", "from-store")]
    [InlineData("drama://referrer?x=1", "from-store")]
    [InlineData("drama://referrer?referrer=a&referrer=b", "from-store")]
    [InlineData("not a link", "from-store")]
    [InlineData("drama://referrer?referrer=a%0D%0AX-Evil:%201", "aX-Evil: 1")]
    public void A_deeplink_to_the_referrer_host_sets_the_referrer(string link, string expected)
    {
        using var log = Log.Capture();
        _services.Referrer = "from-store";
        var a = New();
        a.ParseLink(link);
        // An empty link changes nothing and logs no error.
        a.ParseLink("");
        Assert.Equal(expected, a.GetReferrer());
        // Only the doubled parameter and the text that is no link are logged as errors; a link
        // with another host or no referrer is passed over silently.
        Assert.Equal(link.Contains("referrer=b") || link == "not a link", log.Contains("Error parsing deeplink: " + link));
    }

    [Fact]
    public void The_referrer_is_asked_until_the_platform_knows_it_and_a_deferred_link_can_set_it()
    {
        var a = New();
        // Null means not known yet, so the next call asks again. The empty text is a final answer
        // and is remembered, which is why "later" is never seen and the platform is asked twice,
        // not three times.
        Assert.Equal("", a.GetReferrer());
        _services.Referrer = "";
        Assert.Equal("", a.GetReferrer());
        _services.Referrer = "later";
        Assert.Equal("", a.GetReferrer());
        Assert.Equal(2, _services.ReferrerAsked);

        _services.DeferredLink = "drama://referrer?referrer=social";
        // With a social id set, the deferred link is fetched at the start, and its referrer wins
        // over the platform's "later".
        Assert.Equal("social", New(socialId: "123").GetReferrer());
    }
}
