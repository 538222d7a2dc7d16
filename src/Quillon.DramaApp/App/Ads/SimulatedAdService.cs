using Quillon.Platform;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The desktop's advert services: every advert is always available and shows as a countdown panel. A rewarded
/// video counts as completed only when its countdown ran out before it was closed; an interstitial is paid when
/// its countdown runs out; the offer wall is a panel that reports its dismissal.
/// </summary>
public sealed class SimulatedAdService : IRewardedVideoService, IInterstitialService, IOfferWallService
{
    private readonly SimulatedAdUI _view;
    private IRewardedVideoListener? _rewarded;
    private bool _rewardedLoaded;

    public SimulatedAdService(SimulatedAdUI view, double seconds = 5)
    {
        _view = view;
        Seconds = seconds;
    }

    /// <summary>How long an advert runs before it counts as watched.</summary>
    public double Seconds { get; set; }

    public bool IsSupported => true;

    public void Initialize(string gameId, bool testMode, IRewardedVideoListener listener)
    {
        _rewarded = listener;
        MainThread.Queue.Post(listener.OnInitializationComplete);
    }

    public void Load(string placement)
    {
        _rewardedLoaded = true;
        MainThread.Queue.Post(() => _rewarded?.OnLoaded(placement));
    }

    public void Show(string placement)
    {
        if (_rewarded is not { } listener || !_rewardedLoaded || _view.IsShowing)
        {
            MainThread.Queue.Post(() => _rewarded?.OnShowFailure(placement, "no advert is loaded"));
            return;
        }
        _rewardedLoaded = false;
        listener.OnShowStart(placement);
        _view.Show("Rewarded video", Seconds, null,
            watched => listener.OnShowComplete(placement, watched ? AdCompletion.Completed : AdCompletion.Skipped));
    }

    public IInterstitialAd Create(string adUnitId) => new Interstitial(this, adUnitId);

    private sealed class Interstitial(SimulatedAdService owner, string unit) : IInterstitialAd
    {
        public event Action? Paid;
        public event Action? Closed;
        public event Action? FailedToShow;
        public event Action? Loaded;
        public event Action? FailedToLoad;

        public bool IsLoaded { get; private set; }

        public void Load()
        {
            IsLoaded = true;
            MainThread.Queue.Post(() => Loaded?.Invoke());
        }

        public void Show()
        {
            if (!IsLoaded || owner._view.IsShowing)
            {
                FailedToShow?.Invoke();
                return;
            }
            IsLoaded = false;
            owner._view.Show("Advert " + unit, owner.Seconds, () => Paid?.Invoke(), _ => Closed?.Invoke());
        }

        public void Destroy() => IsLoaded = false;

        // never raised here: the simulated unit always loads
        internal void NotUsed() => FailedToLoad?.Invoke();
    }

    // ---- offer wall ----

    public bool IsConnected => true;

    public event Action? ConnectSucceeded
    {
        add { }
        remove { }
    }

    public void SetUserId(string userId)
    {
    }

    public IOfferWallPlacement CreatePlacement(string name, IOfferWallListener listener) => new Placement(this, name, listener);

    public void TrackPurchase(string productId, string currencyCode, double price) =>
        Log.Info($"offer wall: purchase of {productId} reported");

    private sealed class Placement(SimulatedAdService owner, string name, IOfferWallListener listener) : IOfferWallPlacement
    {
        public string Name => name;

        public bool IsContentAvailable => !owner._view.IsShowing;

        public void RequestContent() => MainThread.Queue.Post(() => listener.OnRequestSuccess(this));

        public void ShowContent() => owner._view.Show("Offer wall", 0, null, _ => listener.OnContentDismiss(this));
    }
}
