namespace Quillon.Player.DramaApp;

/// <summary>The platform's social service, as the analytics service drives it. Callbacks may come on any thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; the callback tells whether it succeeded.</summary>
    void Initialize(Action<bool> onDone);

    /// <summary>Tells the service the app was opened.</summary>
    void ActivateApp();

    /// <summary>Fetches the link the app was installed through; the callback gets its target, or none.</summary>
    void FetchDeferredAppLink(Action<string?> onLink);

    void LogPurchase(float price, string? currency);
}
