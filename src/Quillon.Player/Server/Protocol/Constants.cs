namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Enumerations of the protocol; every one travels as a 32-bit integer.</summary>
public static class Constants
{
    /// <summary>The kind of application sent as "X-appType" and "app_type_id".</summary>
    public enum AppType
    {
        None = 0,
        Type1 = 1,
        Type2 = 2,
        Type3 = 3,
    }

    /// <summary>The platform sent as "X-osType"; this client is always <see cref="Android"/>.</summary>
    public enum OsType
    {
        Ios = 1,
        Android = 2,
    }

    /// <summary>A drama's audience; 2 reads as male, every other value as female.</summary>
    public enum Sex
    {
        Female = 1,
        Male = 2,
        Other = 3,
    }
}
