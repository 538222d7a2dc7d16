using System.Net;
using Quillon.Platform;

namespace Quillon.Player.Resources;

/// <summary>
/// The one HTTP client of the resource layer. Requests run off the main thread; their result is posted to the
/// main-thread queue captured when the request was made.
/// </summary>
internal static class ResourceHttp
{
    private const int MaxRedirects = 5;

    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
    {
        // Redirects are followed here so that key headers never travel to another origin.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = TimeSpan.FromMinutes(5),
    });

    /// <summary>True for https, and for plain http to this machine (the stand-in server).</summary>
    public static bool IsSecureOrLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback));

    /// <summary>Sends a GET; onDone runs on the main thread of the caller's host.</summary>
    public static void Get(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers, Action<HttpResult> onDone)
    {
        var queue = MainThread.Queue;
        _ = Task.Run(async () =>
        {
            var result = await GetAsync(url, headers).ConfigureAwait(false);
            queue.PostAndWake(() => onDone(result));
        });
    }

    /// <summary>The same GET for work that continues off the main thread; never throws.</summary>
    public static async Task<HttpResult> GetAsync(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers)
    {
        try
        {
            return await SendAsync(url, headers).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return HttpResult.Failure(e is TaskCanceledException ? $"GET {url}: timed out" : $"GET {url}: {e.Message}");
        }
    }

    private static async Task<HttpResult> SendAsync(string url, IReadOnlyList<KeyValuePair<string, string?>>? headers)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpResult.Failure($"GET {url}: not an http or https address");
        var origin = uri;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (headers is not null && SameOrigin(origin, uri))
            {
                foreach (var (name, value) in headers)
                    request.Headers.TryAddWithoutValidation(name, value ?? "");
            }
            using var response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                if (hop >= MaxRedirects)
                    return HttpResult.Failure($"GET {url}: too many redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                // Never follow from https down to plain http.
                if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps)
                    return HttpResult.Failure($"GET {url}: redirect to an insecure address refused");
                uri = next;
                continue;
            }
            if (code is < 200 or >= 300)
                return HttpResult.Failure($"GET {url}: HTTP {code} {response.ReasonPhrase}");
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers)
                map[h.Key] = string.Join(",", h.Value);
            foreach (var h in response.Content.Headers)
                map[h.Key] = string.Join(",", h.Value);
            return HttpResult.Success(body, map);
        }
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;
}
