using Quillon.Platform;

namespace Quillon.Player;

/// <summary>Short status texts in the crash reports' user metadata, so a report tells what the app was doing.</summary>
public static class CrashReport
{
    public const int MaxValueLength = 1024;
    public const string SignInStatusKey = "signin";
    public const string PushStatusKey = "push";

    /// <summary>Writes one metadata entry; none becomes "", long values are cut; never fails.</summary>
    public static void SetMetadata(string key, string? value)
    {
        try
        {
            value ??= "";
            if (value.Length > MaxValueLength)
                value = value[..MaxValueLength];
            CrashMetadata.Handler(key, value);
        }
        catch
        {
            // writing metadata must never disturb the app
        }
    }

    public static void SetUserID(string? value) => SetMetadata("userID", value);

    public static void LogUI(string? value) => SetMetadata("ui", value);

    public static void SetSuspend(string? value) => SetMetadata("suspend", value);

    public static void SetAd(string? value) => SetMetadata("ad", value);

    public static void SetSignInStatus(string? value) => SetMetadata(SignInStatusKey, value);

    public static void SetPushStatus(string? value) => SetMetadata(PushStatusKey, value);
}
