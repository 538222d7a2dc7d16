using System.Collections;
using System.Net.Http.Headers;
using Quillon.Platform;

namespace Quillon.Player.Legacy;

/// <summary>
/// Performs HTTP POSTs as frame-stepped tasks and limits how many run at once.
/// The transfer runs on the thread pool; its outcome comes back through the main-thread queue and the callbacks run in the task.
/// </summary>
public sealed class Connection
{
    /// <summary>Largest answer body accepted; a bigger one is a transfer failure.</summary>
    public const int DefaultMaxResponseBytes = 16 * 1024 * 1024;

    private static readonly HttpClient SharedClient = CreateClient();

    /// <summary>The concurrency limit: a request waits while more than this many are in flight, so 1 lets two run.</summary>
    public int Limit { get; set; } = 1;

    /// <summary>Requests sent and not yet finished.</summary>
    public int InFlight { get; private set; }

    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Posts the raw body with the given headers; exactly one callback runs, on the main thread.</summary>
    public TaskHandle Request(string url, byte[] body, IReadOnlyDictionary<string, string?>? headers, Action<byte[], ResponseHeaders> onLoaded, Action<string> onFail) =>
        TaskHost.Start(Run(url, body, headers, onLoaded, onFail));

    private IEnumerator Run(string url, byte[] body, IReadOnlyDictionary<string, string?>? headers, Action<byte[], ResponseHeaders> onLoaded, Action<string> onFail)
    {
        while (Limit >= 1 && InFlight > Limit)
            yield return null;
        InFlight++;
        Outcome? outcome = null;
        var queue = MainThread.Queue;
        HttpRequestMessage message;
        try
        {
            message = Build(url, body, headers);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            message = null!;
            outcome = Outcome.Failed(e.Message);
        }
        if (outcome is null)
        {
            var maxBytes = MaxResponseBytes;
            _ = Task.Run(async () =>
            {
                var result = await SendAsync(message, maxBytes).ConfigureAwait(false);
                queue.PostAndWake(() => outcome = result);
            });
        }
        while (outcome is null)
            yield return null;
        // the callback sees this request still counted, so one it starts queues behind the gate
        try
        {
            if (outcome.Error is null)
                onLoaded(outcome.Body!, outcome.Headers!);
            else
                onFail(outcome.Error);
        }
        finally
        {
            InFlight--;
        }
    }

    /// <summary>
    /// One request to the server's root ahead of the first real one: the transport's start-up on both ends is
    /// paid off the main thread, and the connection it leaves open serves the next request. Its answer is of no
    /// interest; a root address names no call, so nothing changes on the server.
    /// </summary>
    public static async Task WarmUpAsync(Uri server)
    {
        try
        {
            using var response = await SharedClient.GetAsync(server, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            // the first real request meets the same trouble and reports it
        }
    }

    private static HttpRequestMessage Build(string url, byte[] body, IReadOnlyDictionary<string, string?>? headers)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        if (headers is null)
            return message;
        foreach (var (name, raw) in headers)
        {
            var value = HeaderValues.Safe(raw);
            if (!HeaderValues.IsToken(name))
            {
                Log.Error($"Header name \"{HeaderValues.Safe(name)}\" is not valid and was not sent");
                continue;
            }
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content.Headers.Remove(name);
                if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                    Log.Error($"Header {name} could not be set");
                continue;
            }
            message.Headers.Remove(name);
            if (!message.Headers.TryAddWithoutValidation(name, value) && !message.Content.Headers.TryAddWithoutValidation(name, value))
                Log.Error($"Header {name} could not be set");
        }
        return message;
    }

    private static async Task<Outcome> SendAsync(HttpRequestMessage message, int maxBytes)
    {
        try
        {
            using (message)
            using (var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false))
            {
                if (!response.IsSuccessStatusCode)
                    return Outcome.Failed(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}"));
                if (response.Content.Headers.ContentLength > maxBytes)
                    return Outcome.Failed(TooLarge(maxBytes));
                var body = await ReadLimited(response.Content, maxBytes).ConfigureAwait(false);
                if (body is null)
                    return Outcome.Failed(TooLarge(maxBytes));
                var values = new List<KeyValuePair<string, string>>();
                Collect(response.Headers, values);
                Collect(response.Content.Headers, values);
                return new Outcome(body, new ResponseHeaders(values), null);
            }
        }
        catch (TaskCanceledException)
        {
            return Outcome.Failed("Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Outcome.Failed(e.Message);
        }
    }

    private static string TooLarge(int maxBytes) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Answer is larger than {maxBytes} bytes");

    private static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk).ConfigureAwait(false);
            if (n == 0)
                return buffer.ToArray();
            if (buffer.Length + n > maxBytes)
                return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static void Collect(HttpHeaders headers, List<KeyValuePair<string, string>> into)
    {
        foreach (var (name, values) in headers)
            into.Add(new(name, string.Join(", ", values)));
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // a POST with credentials is never followed elsewhere
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // a stalled request counts as a transfer failure
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    }

    private sealed record Outcome(byte[]? Body, ResponseHeaders? Headers, string? Error)
    {
        public static Outcome Failed(string error) => new(null, null, error);
    }
}
