/*
 * Starts the push and social services and passes purchases on to them. The constructor calls
 * StartPush, then StartSocial; each continues in a callback that OnMain brings to the main thread.
 * PushReady opens the push half of TrackPurchase, while the social half asks the service itself.
 * The social start ends by fetching a link, from which ParseLink may take the install referrer.
 */
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

public sealed partial class Analytics
{
    /// <summary>A completed store purchase, as the platform services are told of it.</summary>
    public sealed record Purchase(string? Title, string? IsoCurrencyCode, string? TransactionId, decimal LocalizedPrice);

    /// <summary>True once the push and analytics service is ready.</summary>
    public bool PushReady { get; private set; }

    /// <summary>Reports a completed purchase to the push and the social service; their failures are only logged.</summary>
    public void TrackPurchase(Purchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        if (PushReady)
        {
            // Each service has its own try, so a failure in push does not keep the purchase from
            // the social service.
            try
            {
                _platform.Push.LogPurchase(StoreName(), purchase.Title, purchase.IsoCurrencyCode, purchase.TransactionId, (double)purchase.LocalizedPrice);
            }
            catch (Exception e)
            {
                Log.Error("Push service: purchase not logged: " + e.Message);
            }
        }
        try
        {
            if (_platform.Social.IsInitialized)
                _platform.Social.LogPurchase((float)purchase.LocalizedPrice, purchase.IsoCurrencyCode);
        }
        catch (Exception e)
        {
            Log.Error("Social service: purchase not logged: " + e.Message);
        }
    }

    private string StoreName()
    {
        var parts = (_platform.AppIdentifier ?? "").Split('.');
        // For example "a.b.c.shop.x" gives "shop"; a missing identifier, or one of three parts or
        // fewer, gives "googleplay".
        return parts.Length >= 4 ? parts[3] : "googleplay";
    }

    private void StartPush()
    {
        CrashReport.SetPushStatus("in");
        try
        {
            _platform.Push.CheckDependencies((available, result) => OnMain(() => OnPushChecked(available, result)));
        }
        catch (Exception e)
        {
            // The callback can run inside CheckDependencies, as the desktop's does, so an
            // exception from OnPushChecked can land here too.
            PushReady = false;
            CrashReport.SetPushStatus("ex " + e.GetType().Name);
        }
    }

    private void OnPushChecked(bool available, string result)
    {
        CrashReport.SetPushStatus("cw");
        if (!available)
        {
            CrashReport.SetPushStatus("er " + result);
            Log.Error("Push service unavailable: " + result);
            return;
        }
        _platform.Push.EnableAnalyticsCollection();
        _platform.Push.SetTokenHandler(_ => OnMain(OnPushToken));
        _platform.Push.SetMessageHandler(sender => OnMain(() => Log.Info("Received a new message from: " + Printable(sender ?? ""))));
        // Set only after collection is on and both handlers are installed, so an exception on the
        // way leaves it false.
        PushReady = true;
        CrashReport.SetPushStatus("rd");
    }

    private void OnPushToken()
    {
        CrashReport.SetPushStatus("tr");
        string topic = (_platform.DebugBuild ? "dev" : "prod") + ".allDevices.any";
        _platform.Push.Subscribe(topic, () => OnMain(() => CrashReport.SetPushStatus("st")));
    }

    private void StartSocial()
    {
        if (string.IsNullOrEmpty(_platform.SocialAppId()))
            return;
        var social = _platform.Social;
        if (social.IsInitialized)
        {
            OnSocialReady();
            return;
        }
        social.Initialize(ok => OnMain(() =>
        {
            if (ok)
                OnSocialReady();
            else
                Log.Error("Social service failed to initialise");
        }));
    }

    private void OnSocialReady()
    {
        _platform.Social.ActivateApp();
        // ParseLink ignores a null or empty link; one with the host "referrer" and a referrer
        // value replaces a referrer already held.
        _platform.Social.FetchDeferredAppLink(link => OnMain(() => ParseLink(link)));
    }

    // the services may answer on their own threads
    private void OnMain(Action action)
    {
        // Without a host queue, or already on the main thread, the action finishes before OnMain
        // returns; otherwise it runs later. The constructor must therefore set _mainQueue before
        // it calls StartPush.
        if (_mainQueue is null || MainThread.IsMainThread)
            action();
        else
            _mainQueue.Post(action);
    }
}
