namespace Quillon.Player.DramaApp;

/// <summary>
/// The platform's push and analytics service, as the analytics service drives it. Callbacks may come on
/// any thread; the caller brings them back to the main thread.
/// </summary>
public interface IPushAnalyticsSdk
{
    /// <summary>Checks that the service can run; the callback gets whether it can and the check's result name.</summary>
    void CheckDependencies(Action<bool, string> onChecked);

    void EnableAnalyticsCollection();

    /// <summary>Installs the handler of every new push token.</summary>
    void SetTokenHandler(Action<string> onToken);

    /// <summary>Installs the handler of incoming messages; it gets the message's sender.</summary>
    void SetMessageHandler(Action<string?> onMessage);

    /// <summary>Subscribes the device to a topic; the callback runs when the subscription completed.</summary>
    void Subscribe(string topic, Action onDone);

    void LogPurchase(string affiliation, string? itemName, string? currency, string? transactionId, double value);
}
