namespace Quillon.Player.DramaApp;

/// <summary>The platform services the analytics service starts and reports to; by default those of the desktop.</summary>
public sealed class AnalyticsPlatform
{
    public IPushAnalyticsSdk Push { get; init; } = DesktopAnalyticsPlatform.Instance;

    public ISocialSdk Social { get; init; } = DesktopAnalyticsPlatform.Instance;

    public IInstallReferrer InstallReferrer { get; init; } = DesktopAnalyticsPlatform.Instance;

    /// <summary>The social service's application id; the service is left alone when it is empty.</summary>
    public Func<string?> SocialAppId { get; init; } = ProjectConfig.GetSocialValue;

    /// <summary>The app's dotted identifier; its fourth part names the store.</summary>
    public string? AppIdentifier { get; init; }

    /// <summary>Debug builds subscribe to the development push topic.</summary>
    public bool DebugBuild { get; init; }
#if DEBUG
        = true;
#endif
}
