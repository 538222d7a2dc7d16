using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.Player.Legacy;

/// <summary>
/// The installation's two identifiers in the preferences: "uuid", the account's user name, and
/// "guid", its password, which is kept protected at rest.
/// </summary>
public static class User
{
    public const string UuidKey = "uuid";
    public const string GuidKey = "guid";

    private static ProtectedKeyStore? s_protection;

    /// <summary>What protects the password identifier; by default the key store of the current folders.</summary>
    public static ProtectedKeyStore Protection
    {
        get => s_protection ??= ProtectedKeyStore.For(AppFolders.Current);
        set => s_protection = value;
    }

    /// <summary>The user-name identifier, created and saved when there is none.</summary>
    public static string GetOrCreateUUID()
    {
        string value = ReadUUID();
        if (value.Length > 0)
            return value;
        value = NewIdentifier();
        Preferences.Current.SetString(UuidKey, value);
        Preferences.Current.Save();
        return value;
    }

    /// <summary>The password identifier, created and saved (protected) when there is none.</summary>
    public static string GetOrCreateGUID()
    {
        string value = ReadGUID();
        if (value.Length > 0)
            return value;
        value = NewIdentifier();
        StoreGUID(value);
        Preferences.Current.Save();
        return value;
    }

    /// <summary>The user-name identifier or the empty text; never creates one.</summary>
    public static string ReadUUID() => Preferences.Current.GetString(UuidKey, "");

    /// <summary>The password identifier in plain form or the empty text; never creates one.</summary>
    public static string ReadGUID()
    {
        string stored = Preferences.Current.GetString(GuidKey, "");
        string? plain = Protection.Unprotect(stored);
        if (plain == null)
        {
            Log.Warning($"preference \"{GuidKey}\" cannot be decrypted with the device key; it counts as missing");
            return "";
        }
        return plain;
    }

    /// <summary>Stores the password identifier in its protected form (the caller saves the preferences).</summary>
    internal static void StoreGUID(string plain) => Preferences.Current.SetString(GuidKey, Protection.Protect(plain));

    /// <summary>A random GUID as 32 lowercase hexadecimal digits.</summary>
    internal static string NewIdentifier() => Guid.NewGuid().ToString("N");
}
