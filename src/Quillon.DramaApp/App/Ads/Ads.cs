/*
 * Offers the advert that is ready, shows it and turns the service's events into one success or
 * failure callback; it also opens the offer wall and passes purchases on to it. The constructor
 * decides which services are in use and starts them, so adverts load in the background. A caller
 * asks GetAvailableProvider, then calls Show; a later service event reaches OnVideoResult, which
 * takes the stored callbacks and runs the matching one. There is one pair of callbacks for adverts
 * and one for the offer wall, so a second request made before the first has reported replaces its
 * callbacks.
 */
using System.Collections;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The advertising services behind one small interface: the first advert provider that is ready, one advert
/// shown with one result, the offer wall, and store purchases reported to it. A service whose identifier in the
/// configuration is empty is not used at all. Results are reported at the end of the frame, never inside the
/// service's own callback.
/// </summary>
public sealed class Ads : IRewardedVideoListener, IOfferWallListener
{
    /// <summary>
    /// IsReady answers false for a value without an arm of its own, None included, so Show reports
    /// failure for it.
    /// </summary>
    public enum Provider
    {
        None = 0,
        RewardedVideo = 1,
        Interstitial = 2,
        SegmentatedInterstitial = 3,
        Unused = 4,
    }

    public const string RewardedPlacement = "rewardedVideo";
    public const string OfferWallPlacement = "OfferWall";

    /// <summary>Seconds before a unit whose advert failed to load tries again.</summary>
    public const float InterstitialRetry = 600;

    // the crash-report codes of what is on screen
    public const string RewardedCode = "rv";
    public const string InterstitialCode = "is1";
    public const string SegmentatedCode = "is2";
    public const string OfferWallCode = "ow";

    /// <summary>
    /// In order of preference. SegmentatedInterstitial is loaded as well but is not offered by
    /// GetAvailableProvider; a caller must name it to Show.
    /// </summary>
    private static readonly Provider[] s_tried = [Provider.RewardedVideo, Provider.Interstitial];

    private readonly IRewardedVideoService? _rewardedService;
    private readonly IInterstitialService? _interstitialService;
    private readonly IOfferWallService? _offerWall;
    private readonly AdsConfig _config;
    private Action? _onOfferWallClosed;
    private Action? _onOfferWallFailure;
    /// <summary>
    /// Set by Show and cleared together by OnVideoResult; both null means that no advert result is
    /// owed.
    /// </summary>
    private Action? _onSuccess;
    private Action? _onFailure;
    /// <summary>
    /// Null while the unit has no identifier, or after a failed load until the retry creates a new
    /// advert.
    /// </summary>
    private IInterstitialAd? _interstitial;
    private IInterstitialAd? _segmentatedInterstitial;

    /// <summary>The services' identifiers (from the configuration) and the services themselves.</summary>
    public sealed record AdsConfig(string? RewardedGameId, string? InterstitialAppId, string? InterstitialUnit, string? SegmentatedUnit, string? OfferWallKey)
    {
        public static AdsConfig FromProject() => new(ProjectConfig.GetAdsServiceValue(), ProjectConfig.GetInterstitialAppValue(),
            ProjectConfig.GetInterstitialUnitValue(), ProjectConfig.GetSegmentedInterstitialUnitValue(), ProjectConfig.GetOfferWallValue());
    }

    public Ads(string userId, AdsConfig config, IRewardedVideoService? rewarded, IInterstitialService? interstitial, IOfferWallService? offerWall)
    {
        // These fields must be set before the set-up below, which reads them through InitOfferWall
        // and PrepareInterstitial.
        _config = config;
        _rewardedService = rewarded;
        _interstitialService = interstitial;
        _offerWall = offerWall;
        // Needs both the key and the service; later code relies on this flag before it uses
        // _offerWall without a null check.
        OfferWallEnabled = !string.IsNullOrEmpty(config.OfferWallKey) && offerWall is not null;
        if (OfferWallEnabled)
            InitOfferWall(userId);
        InterstitialEnabled = !string.IsNullOrEmpty(config.InterstitialAppId) && interstitial is not null;
        if (InterstitialEnabled)
        {
            // The app identifier enables interstitials as a whole; a unit without an identifier of
            // its own is skipped inside the call.
            PrepareInterstitial(Provider.SegmentatedInterstitial);
            PrepareInterstitial(Provider.Interstitial);
        }
        RewardedEnabled = !string.IsNullOrEmpty(config.RewardedGameId) && rewarded is not null;
        // On an unsupported platform RewardedEnabled stays true, but nothing is initialized, so
        // RewardedReady stays false and IsReady turns the provider down.
        if (RewardedEnabled && rewarded!.IsSupported)
            TaskHost.Start(InitRewarded(config.RewardedGameId!));
    }

    public bool isPayingUser { get; set; }

    public bool OfferWallEnabled { get; }

    public bool InterstitialEnabled { get; }

    public bool RewardedEnabled { get; }

    public bool RewardedReady { get; private set; }

    /// <summary>A service that can show an advert is configured (the offer wall shows none).</summary>
    public bool ShowsAdverts => RewardedEnabled || InterstitialEnabled;

    private IEnumerator InitRewarded(string gameId)
    {
        yield return null;
        _rewardedService!.Initialize(gameId, false, this);
    }

    public Provider GetAvailableProvider() => s_tried.FirstOrDefault(IsReady, Provider.None);

    public bool IsReady(Provider provider) => provider switch
    {
        Provider.RewardedVideo => RewardedEnabled && RewardedReady,
        Provider.Interstitial => InterstitialEnabled && _interstitial is { IsLoaded: true },
        Provider.SegmentatedInterstitial => InterstitialEnabled && _segmentatedInterstitial is { IsLoaded: true },
        _ => false,
    };

    /// <summary>
    /// Readiness is checked again because time may pass after GetAvailableProvider, for instance
    /// while the user answers a question. The callbacks are stored first so that the refusal can
    /// reach onFailure through OnVideoResult.
    /// </summary>
    public void Show(Provider provider, Action? onSuccess, Action? onFailure)
    {
        _onSuccess = onSuccess;
        _onFailure = onFailure;
        if (!IsReady(provider))
        {
            OnVideoResult(false);
            return;
        }
        switch (provider)
        {
            case Provider.RewardedVideo:
                CrashReport.SetAd(RewardedCode);
                // The loaded video is spent by showing it; OnLoaded sets this again once the next
                // one has arrived.
                RewardedReady = false;
                _rewardedService!.Show(RewardedPlacement);
                break;
            case Provider.Interstitial:
                CrashReport.SetAd(InterstitialCode);
                _interstitial!.Show();
                break;
            case Provider.SegmentatedInterstitial:
                CrashReport.SetAd(SegmentatedCode);
                _segmentatedInterstitial!.Show();
                break;
        }
    }

    // one result per advert: the later of two events finds no callbacks left
    private void OnVideoResult(bool success)
    {
        CrashReport.SetAd("");
        // With Paid followed by Closed, the first call takes _onSuccess and the second finds null,
        // so nothing more is reported. Clearing here, before the callback runs, lets that callback
        // call Show again without losing its new callbacks.
        var cb = success ? _onSuccess : _onFailure;
        _onSuccess = _onFailure = null;
        TaskHost.Start(AtEndOfFrame(cb));
    }

    /// <summary>
    /// The callback comes as an argument, so a Show later in the same frame cannot change which one
    /// runs.
    /// </summary>
    private static IEnumerator AtEndOfFrame(Action? cb)
    {
        yield return new WaitEndOfFrame();
        cb?.Invoke();
    }

    // ---- interstitials ----

    private void PrepareInterstitial(Provider unit)
    {
        // Any provider other than SegmentatedInterstitial is treated as the plain interstitial,
        // here as in Field and SetField.
        var id = unit == Provider.SegmentatedInterstitial ? _config.SegmentatedUnit : _config.InterstitialUnit;
        if (string.IsNullOrEmpty(id))
            return;
        var ad = _interstitialService!.Create(id);
        ad.Paid += () =>
        {
            OnVideoResult(true);
            PrepareInterstitial(unit);
        };
        // The failure counts only if Paid has not come first: an advert closed before it was paid
        // for earns nothing.
        ad.Closed += () =>
        {
            OnVideoResult(false);
            PrepareInterstitial(unit);
        };
        ad.FailedToShow += () => OnVideoResult(false);
        ad.FailedToLoad += () =>
        {
            // Another advert may have taken the unit's place meanwhile; only the one that failed
            // may be removed from the field.
            if (Field(unit) == ad)
                SetField(unit, null);
            ad.Destroy();
            // The failed advert is destroyed, so the retry creates a new one instead of loading
            // this one again.
            TaskHost.Start(RetryLater(unit));
        };
        // Stored before loading: if Load raised FailedToLoad at once, the handler would have to
        // find this advert in the field, and storing it afterwards would put a destroyed one back.
        SetField(unit, ad);
        ad.Load();
    }

    private IEnumerator RetryLater(Provider unit)
    {
        yield return new WaitSeconds(InterstitialRetry);
        PrepareInterstitial(unit);
    }

    private IInterstitialAd? Field(Provider unit) => unit == Provider.SegmentatedInterstitial ? _segmentatedInterstitial : _interstitial;

    private void SetField(Provider unit, IInterstitialAd? ad)
    {
        if (unit == Provider.SegmentatedInterstitial)
            _segmentatedInterstitial = ad;
        else
            _interstitial = ad;
    }

    // ---- rewarded video ----

    void IRewardedVideoListener.OnInitializationComplete() => _rewardedService!.Load(RewardedPlacement);

    /// <summary>
    /// Only logged: no video is requested, so RewardedReady stays false and GetAvailableProvider
    /// moves on to the interstitial.
    /// </summary>
    void IRewardedVideoListener.OnInitializationFailed(string message) => Log.Warning("rewarded videos: " + message);

    void IRewardedVideoListener.OnLoaded(string placement) => RewardedReady = true;

    void IRewardedVideoListener.OnFailedToLoad(string placement, string message) => Log.Warning("rewarded video did not load: " + message);

    void IRewardedVideoListener.OnShowStart(string placement) => RewardedReady = false;

    void IRewardedVideoListener.OnShowClick(string placement)
    {
    }

    void IRewardedVideoListener.OnShowComplete(string placement, AdCompletion completion)
    {
        // Skipped and Unknown both count as failure; only Completed earns the reward. The next
        // video is loaded whatever the outcome.
        OnVideoResult(completion == AdCompletion.Completed);
        _rewardedService!.Load(RewardedPlacement);
    }

    void IRewardedVideoListener.OnShowFailure(string placement, string message) => OnVideoResult(false);

    // ---- offer wall ----

    private void InitOfferWall(string userId)
    {
        // The user id is sent only over a live connection: now if there is one, otherwise when
        // ConnectSucceeded is raised.
        if (_offerWall!.IsConnected)
            _offerWall.SetUserId(userId);
        else
            _offerWall.ConnectSucceeded += () => _offerWall.SetUserId(userId);
    }

    public void ShowOfferWall(Action? onClosed, Action? onFailure)
    {
        _onOfferWallClosed = onClosed;
        _onOfferWallFailure = onFailure;
        if (OfferWallEnabled && _offerWall!.IsConnected)
        {
            CrashReport.SetAd(OfferWallCode);
            // Only requests the content. OnRequestSuccess shows it, and OnContentDismiss or
            // OnRequestFailure then runs the stored callback.
            _offerWall.CreatePlacement(OfferWallPlacement, this).RequestContent();
            return;
        }
        // Called at once, before ShowOfferWall returns; offer-wall callbacks do not wait for the
        // end of the frame as advert results do.
        onFailure?.Invoke();
    }

    public void TrackPurchase(string productId, string currencyCode, double price)
    {
        // Without an offer wall the purchase is silently not reported.
        if (OfferWallEnabled)
            _offerWall!.TrackPurchase(productId, currencyCode, price);
    }

    void IOfferWallListener.OnRequestSuccess(IOfferWallPlacement placement)
    {
        // The two names form one pattern, so the content check applies to both. A rewarded
        // placement without content ends as a failed advert.
        if (placement.IsContentAvailable && placement.Name is OfferWallPlacement or RewardedPlacement)
            placement.ShowContent();
        else if (!placement.IsContentAvailable && placement.Name == RewardedPlacement)
            OnVideoResult(false);
    }

    void IOfferWallListener.OnRequestFailure(IOfferWallPlacement placement, string message)
    {
        CrashReport.SetAd("");
        if (placement.Name == OfferWallPlacement)
            Take(ref _onOfferWallFailure)?.Invoke();
        else if (placement.Name == RewardedPlacement)
            OnVideoResult(false);
    }

    /// <summary>
    /// Closing the wall runs onClosed, whatever the user did there; closing a rewarded placement
    /// counts as a watched advert.
    /// </summary>
    void IOfferWallListener.OnContentDismiss(IOfferWallPlacement placement)
    {
        CrashReport.SetAd("");
        if (placement.Name == OfferWallPlacement)
            Take(ref _onOfferWallClosed)?.Invoke();
        else if (placement.Name == RewardedPlacement)
            OnVideoResult(true);
    }

    /// <summary>
    /// Empties the field before the caller invokes the result, so a repeated event finds nothing,
    /// and a callback that opens the wall again keeps the new callback it stores.
    /// </summary>
    private static Action? Take(ref Action? action)
    {
        var a = action;
        action = null;
        return a;
    }
}
