namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Request and response header names of the game-server API.</summary>
public static class HeaderParameter
{
    public const string AppVersion = "X-appVersion";

    /// <summary>Names one paying call; every retry of the call sends the same value, so the server applies it once.</summary>
    public const string CommandId = "X-commandId";
    public const string OsType = "X-osType";
    public const string VersionCheck = "X-versionCheck";
    public const string CountryCode = "X-countryCode";
    public const string DeviceName = "X-deviceName";
    public const string Status = "X-Status";
    public const string IgnoreError = "X-ignoreError";
    public const string Report = "X-report";
    public const string Referrer = "X-referrer";
    public const string AdId = "X-adid";
    public const string Analytics = "X-analytics";
    public const string PackageName = "X-packagename";
    public const string AppType = "X-appType";
    public const string MaintenanceTill = "X-MaintenanceTill";
    public const string MaintenanceFb = "X-MaintenanceFb";
    public const string MaintenanceVk = "X-MaintenanceVk";
}
