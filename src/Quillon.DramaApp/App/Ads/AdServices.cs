namespace Quillon.Player.DramaApp;

/// <summary>How a rewarded video ended.</summary>
public enum AdCompletion
{
    Completed,
    Skipped,
    Unknown,
}

/// <summary>What the rewarded-video service reports; every event arrives on the main thread.</summary>
public interface IRewardedVideoListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string message);

    void OnLoaded(string placement);

    void OnFailedToLoad(string placement, string message);

    void OnShowStart(string placement);

    void OnShowClick(string placement);

    void OnShowComplete(string placement, AdCompletion completion);

    void OnShowFailure(string placement, string message);
}

/// <summary>A rewarded-video advertising service.</summary>
public interface IRewardedVideoService
{
    bool IsSupported { get; }

    void Initialize(string gameId, bool testMode, IRewardedVideoListener listener);

    void Load(string placement);

    void Show(string placement);
}

/// <summary>One interstitial advert of one ad unit.</summary>
public interface IInterstitialAd
{
    /// <summary>The advert was paid for: it counts as watched.</summary>
    event Action? Paid;

    event Action? Closed;

    event Action? FailedToShow;

    event Action? Loaded;

    event Action? FailedToLoad;

    bool IsLoaded { get; }

    void Load();

    void Show();

    void Destroy();
}

/// <summary>An interstitial advertising service.</summary>
public interface IInterstitialService
{
    IInterstitialAd Create(string adUnitId);
}

/// <summary>One placement of the offer wall.</summary>
public interface IOfferWallPlacement
{
    string Name { get; }

    bool IsContentAvailable { get; }

    void RequestContent();

    void ShowContent();
}

/// <summary>What the offer wall reports about its placements.</summary>
public interface IOfferWallListener
{
    void OnRequestSuccess(IOfferWallPlacement placement);

    void OnRequestFailure(IOfferWallPlacement placement, string message);

    void OnContentDismiss(IOfferWallPlacement placement);
}

/// <summary>An offer-wall service.</summary>
public interface IOfferWallService
{
    bool IsConnected { get; }

    event Action? ConnectSucceeded;

    void SetUserId(string userId);

    IOfferWallPlacement CreatePlacement(string name, IOfferWallListener listener);

    void TrackPurchase(string productId, string currencyCode, double price);
}
