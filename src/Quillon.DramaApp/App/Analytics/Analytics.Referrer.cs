using Quillon.Platform;

namespace Quillon.Player.DramaApp;

public sealed partial class Analytics
{
    private string? _referrer;

    /// <summary>Takes the install referrer from a deeplink whose host is "referrer".</summary>
    public void ParseLink(string? link)
    {
        if (string.IsNullOrEmpty(link))
            return;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !TryParseQuery(uri.Query, out var query))
        {
            Log.Error("Error parsing deeplink: " + Printable(link));
            return;
        }
        if (uri.Host == "referrer" && query.TryGetValue("referrer", out var value) && value is not null)
            _referrer = Printable(value);
    }

    /// <summary>The install referrer: from a deeplink, else asked from the platform until it answers; empty while unknown.</summary>
    public string GetReferrer()
    {
        if (_referrer is not null)
            return _referrer;
        var answer = _platform.InstallReferrer.GetReferrer();
        if (answer is null)
            return "";
        _referrer = Printable(answer);
        return _referrer;
    }

    private static bool TryParseQuery(string query, out Dictionary<string, string?> parameters)
    {
        parameters = new(StringComparer.Ordinal);
        if (query.StartsWith('?'))
            query = query[1..];
        foreach (var part in query.Split('&'))
        {
            if (part.Length == 0)
                continue;
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq];
            string? value = eq < 0 ? null : Uri.UnescapeDataString(part[(eq + 1)..].Replace('+', ' '));
            if (!parameters.TryAdd(name, value))
                return false;
        }
        return true;
    }

    // the referrer goes out as a request header and links end up in the log: no line breaks or control characters
    private static string Printable(string text) =>
        text.Any(char.IsControl) ? new string(text.Where(c => !char.IsControl(c)).ToArray()) : text;
}
