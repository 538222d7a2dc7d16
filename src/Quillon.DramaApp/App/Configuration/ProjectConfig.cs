using System.Security.Cryptography;
using System.Text;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The installation's configuration texts: the game server's endpoints and OAuth client secret, and
/// the identifiers that switch the games sign-in, the social service and the advert services on. They
/// come from the settings file <see cref="FileName"/> in the config folder and from environment
/// variables (which win), never from the program itself. An empty value switches its feature off.
/// </summary>
public static class ProjectConfig
{
    /// <summary>The settings file's name in the config folder.</summary>
    public const string FileName = "project.json";

    private static readonly Lock s_gate = new();

    // scrambled with a table made for this run, so the values never sit in memory as plain text
    private static readonly byte[] s_table = RandomNumberGenerator.GetBytes(128);
    private static byte[]?[]? s_values;

    /// <summary>The game server's API endpoint URL.</summary>
    public static string? GetClientValue1() => Get(ProjectSetting.ApiUrl);

    /// <summary>The OAuth token endpoint URL.</summary>
    public static string? GetClientValue2() => Get(ProjectSetting.TokenUrl);

    /// <summary>The OAuth client secret; never log or show it.</summary>
    public static string? GetClientValue3() => Get(ProjectSetting.ClientSecret);

    /// <summary>Switches the platform's games sign-in on when not empty.</summary>
    public static string? GetGamesSignInValue() => Get(ProjectSetting.GamesSignIn);

    /// <summary>Switches the social service on when not empty.</summary>
    public static string? GetSocialValue() => Get(ProjectSetting.Social);

    /// <summary>The offer wall's configuration; it is set up when not empty.</summary>
    public static string? GetOfferWallValue() => Get(ProjectSetting.OfferWall);

    /// <summary>The interstitial-advert service's configuration; its advert units are set up when not empty.</summary>
    public static string? GetInterstitialAppValue() => Get(ProjectSetting.InterstitialApp);

    /// <summary>The interstitial advert unit for the general audience.</summary>
    public static string? GetInterstitialUnitValue() => Get(ProjectSetting.InterstitialUnit);

    /// <summary>The interstitial advert unit for the segmented audience; empty without one.</summary>
    public static string? GetSegmentedInterstitialUnitValue() => Get(ProjectSetting.SegmentedInterstitialUnit);

    /// <summary>The advert service's game id; rewarded videos are set up when not empty.</summary>
    public static string? GetAdsServiceValue() => Get(ProjectSetting.AdsService);

    /// <summary>The key the desktop store signs its receipts with; the game server checks them with the same key. Never log it.</summary>
    public static string? GetStoreKey() => Get(ProjectSetting.StoreKey);

    /// <summary>Where this player's store page lies: the address the package id is appended to.</summary>
    public static string? GetStorePageValue() => Get(ProjectSetting.StorePage);

    /// <summary>The store page of a server started by the application itself, unless one is configured.</summary>
    public static void UseStorePage(string prefix)
    {
        EnsureLoaded();
        lock (s_gate)
            s_values![(int)ProjectSetting.StorePage] ??= Scramble(prefix);
    }

    /// <summary>Sets the store key of a server started by the application itself.</summary>
    public static void UseStoreKey(string key)
    {
        EnsureLoaded();
        lock (s_gate)
            s_values![(int)ProjectSetting.StoreKey] = Scramble(key);
    }

    /// <summary>
    /// What keeps the configured game server from being used, naming the setting; none when it is usable or none
    /// of its three settings is given (the desktop then serves itself the stand-in).
    /// </summary>
    public static string? ServerConfigProblem()
    {
        (string Value, string Name)[] settings =
        [
            (GetClientValue1() ?? "", "apiUrl (QUILLON_API_URL)"),
            (GetClientValue2() ?? "", "tokenUrl (QUILLON_TOKEN_URL)"),
            (GetClientValue3() ?? "", "clientSecret (QUILLON_CLIENT_SECRET)"),
        ];
        var missing = settings.Where(x => x.Value.Length == 0).Select(x => x.Name).ToList();
        if (missing.Count == settings.Length)
            return null;
        if (missing.Count > 0)
            return "the game server is only partly configured: " + string.Join(" and ", missing) + " not set; give all three or none (none plays offline)";
        foreach (var (value, name) in settings.Take(2))
        {
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return name + " is not an http or https address: " + value;
            if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
                return name + " sends the account over plain http to another machine; use https: " + value;
        }
        return null;
    }

    /// <summary>True when both server endpoints are configured; otherwise the desktop serves itself a stand-in server.</summary>
    public static bool IsServerConfigured() =>
        !string.IsNullOrEmpty(GetClientValue1()) && !string.IsNullOrEmpty(GetClientValue2());

    /// <summary>
    /// Reads the configuration again: the settings file of <paramref name="configFolder"/> (none: the
    /// current config folder), then the environment (none: the process's), whose non-empty values win.
    /// </summary>
    public static void Load(string? configFolder = null, Func<string, string?>? environment = null)
    {
        var values = ProjectSettingsReader.Read(
            Path.Combine(configFolder ?? AppFolders.Current.Config, FileName),
            environment ?? Environment.GetEnvironmentVariable);
        lock (s_gate)
            s_values = values.Select(Scramble).ToArray();
    }

    /// <summary>Points the server values at a server started by the application itself (the in-process stand-in).</summary>
    public static void UseServer(string apiUrl, string tokenUrl, string clientSecret)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiUrl);
        ArgumentException.ThrowIfNullOrEmpty(tokenUrl);
        EnsureLoaded();
        lock (s_gate)
        {
            s_values![(int)ProjectSetting.ApiUrl] = Scramble(apiUrl);
            s_values[(int)ProjectSetting.TokenUrl] = Scramble(tokenUrl);
            s_values[(int)ProjectSetting.ClientSecret] = Scramble(clientSecret);
        }
    }

    /// <summary>Forgets every value, so the next read loads them again.</summary>
    internal static void Reset()
    {
        lock (s_gate)
            s_values = null;
    }

    private static string? Get(ProjectSetting setting)
    {
        EnsureLoaded();
        byte[]? stored;
        lock (s_gate)
            stored = s_values![(int)setting];
        if (stored == null)
            return null;
        var plain = new byte[stored.Length];
        for (int i = 0; i < stored.Length; i++)
            plain[i] = (byte)(stored[i] ^ s_table[i % s_table.Length]);
        return Encoding.UTF8.GetString(plain);
    }

    private static void EnsureLoaded()
    {
        bool loaded;
        lock (s_gate)
            loaded = s_values != null;
        if (!loaded)
            Load();
    }

    private static byte[]? Scramble(string? value)
    {
        if (value == null)
            return null;
        var bytes = Encoding.UTF8.GetBytes(value);
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] ^= s_table[i % s_table.Length];
        return bytes;
    }
}
