/*
 * Fills one array of texts, indexed by ProjectSetting, from a JSON settings file and then from
 * environment variables. Read takes the file first and lays the variables over it, so a variable
 * that is set wins over the field for the same value. Both sources pass through Check, which
 * refuses endpoint URLs that are malformed, carry credentials or use plain http to another
 * machine. File trouble and refused values are logged as warnings and do not stop the start; the
 * affected slots stay or become null.
 */
using System.Net;
using System.Text.Json;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>Reads the configuration values from the settings file and the environment, checking the endpoints.</summary>
internal static class ProjectSettingsReader
{
    /// <summary>Each value's field in the settings file and its environment variable.</summary>
    internal static readonly (string Field, string Variable)[] Names =
    [
        ("apiUrl", "QUILLON_API_URL"),
        ("tokenUrl", "QUILLON_TOKEN_URL"),
        ("clientSecret", "QUILLON_CLIENT_SECRET"),
        ("gamesSignIn", "QUILLON_GAMES_SIGNIN"),
        ("social", "QUILLON_SOCIAL"),
        ("offerWall", "QUILLON_OFFER_WALL"),
        ("interstitialApp", "QUILLON_INTERSTITIAL_APP"),
        ("interstitialUnit", "QUILLON_INTERSTITIAL_UNIT"),
        ("segmentedInterstitialUnit", "QUILLON_SEGMENTED_INTERSTITIAL_UNIT"),
        ("adsService", "QUILLON_ADS_SERVICE"),
        ("storeKey", "QUILLON_STORE_KEY"),
        ("storePage", "QUILLON_STORE_PAGE"),
    ];

    /// <summary>The values by <see cref="ProjectSetting"/>; a value that is missing or refused is null.</summary>
    public static string?[] Read(string file, Func<string, string?> environment)
    {
        // A slot's index is both its place in Names and its ProjectSetting value, so the two lists
        // must keep the same order and length.
        var values = new string?[Names.Length];
        ReadFile(file, values);
        for (int i = 0; i < Names.Length; i++)
        {
            string? v = environment(Names[i].Variable);
            // An empty variable counts as unset and leaves the file's value alone. A refused one
            // does not: Check returns null, which replaces even a good value from the file.
            if (!string.IsNullOrEmpty(v))
                values[i] = Check((ProjectSetting)i, v, "environment variable " + Names[i].Variable);
        }
        return values;
    }

    private static void ReadFile(string file, string?[] values)
    {
        byte[] bytes;
        try
        {
            // A missing file is normal and passes silently; one that exists but can't be read is
            // logged.
            if (!File.Exists(file))
                return;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"configuration file {file} cannot be read: {e.Message}");
            return;
        }
        try
        {
            // Parse reads the whole text before the loop starts, so broken JSON leaves the array
            // untouched rather than half filled.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"configuration file {file} does not hold an object; it is ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The match is case-sensitive: "apiurl" gives -1 and is reported as unknown. If a
                // field appears twice, the later one wins.
                int i = Array.FindIndex(Names, n => n.Field == p.Name);
                if (i < 0)
                {
                    Log.Warning($"configuration file {file}: unknown field \"{p.Name}\" is ignored");
                    continue;
                }
                if (p.Value.ValueKind == JsonValueKind.Null)
                    continue;
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"configuration file {file}: field \"{p.Name}\" must be a text; it is ignored");
                    continue;
                }
                values[i] = Check((ProjectSetting)i, p.Value.GetString()!, $"configuration file {file}: field \"{p.Name}\"");
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"configuration file {file} is not valid JSON ({e.Message}); it is ignored");
            return;
        }
        // This runs before the variables are applied, so a secret that comes from the environment
        // does not cause the permission check.
        if (values[(int)ProjectSetting.ClientSecret] != null)
            WarnIfShared(file);
    }

    // The secret goes to the token endpoint and the device password with it: only over TLS, or to this machine.
    private static string? Check(ProjectSetting setting, string value, string source)
    {
        // Just the two endpoints are checked; an empty endpoint passes through as "" and not as
        // null.
        if (setting is not (ProjectSetting.ApiUrl or ProjectSetting.TokenUrl) || value.Length == 0)
            return value;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"{source} is not an http or https URL; it is ignored");
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            Log.Warning($"{source} must not carry a user name or password; it is ignored");
            return null;
        }
        // Plain http to localhost is accepted, while the same scheme with another host gives null.
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            Log.Warning($"{source} uses plain http to another machine; only https is accepted there, so it is ignored");
            return null;
        }
        return value;
    }

    /// <summary>
    /// DnsSafeHost drops the brackets of an IPv6 literal so that IPAddress can parse it. TryParse
    /// takes literals and resolves no names.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private static void WarnIfShared(string file)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            // Mode 640 has the group read bit and warns; mode 600 has neither bit and stays quiet.
            var mode = File.GetUnixFileMode(file);
            if ((mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
                Log.Warning($"configuration file {file} holds the client secret and other users can read it; make it readable by its owner only (chmod 600)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the mode is only advice
        }
    }
}
