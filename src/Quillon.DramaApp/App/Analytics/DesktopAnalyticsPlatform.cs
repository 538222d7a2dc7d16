namespace Quillon.Player.DramaApp;

/// <summary>
/// The desktop has no push service, no social service and no install referrer: these stand in for them.
/// The push check answers that the service can run, so its start reaches "ready" and every call after
/// it does nothing; the social service never initialises; the referrer is the empty text.
/// </summary>
public sealed class DesktopAnalyticsPlatform : IPushAnalyticsSdk, ISocialSdk, IInstallReferrer
{
    public static readonly DesktopAnalyticsPlatform Instance = new();

    private DesktopAnalyticsPlatform()
    {
    }

    public void CheckDependencies(Action<bool, string> onChecked) => onChecked(true, "Available");

    public void EnableAnalyticsCollection()
    {
    }

    public void SetTokenHandler(Action<string> onToken)
    {
    }

    public void SetMessageHandler(Action<string?> onMessage)
    {
    }

    public void Subscribe(string topic, Action onDone)
    {
    }

    public void LogPurchase(string affiliation, string? itemName, string? currency, string? transactionId, double value)
    {
    }

    public bool IsInitialized => false;

    public void Initialize(Action<bool> onDone) => onDone(false);

    public void ActivateApp()
    {
    }

    public void FetchDeferredAppLink(Action<string?> onLink) => onLink(null);

    public void LogPurchase(float price, string? currency)
    {
    }

    public string? GetReferrer() => "";
}
