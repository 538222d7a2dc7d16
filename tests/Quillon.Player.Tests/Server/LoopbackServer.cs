/*
 * Runs a real HTTP server inside the test process, so client code can be tested over a socket.
 * Handle records each request, picks the Oauth or Api function by path, waits for the reply's Hold
 * task if there is one, then writes the reply. Tests replace those two functions to script answers
 * and read the recorded requests afterwards. Use Start for numbered tokens, and dispose the server
 * to stop it.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quillon.Player.Tests.Server;

/// <summary>A request as the loopback server saw it.</summary>
internal sealed record SeenRequest(string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>An answer the loopback server gives.</summary>
internal sealed record Reply(int Code, byte[] Body, Dictionary<string, string>? Headers = null, Task? Hold = null)
{
    /// <summary>
    /// The HTTP code stays 200, so the outcome shows only in the X-Status header. Without a body it
    /// sends 0x80, an empty MessagePack map.
    /// </summary>
    public static Reply Status(string xStatus, byte[]? body = null) =>
        new(200, body ?? [0x80], new Dictionary<string, string> { ["X-Status"] = xStatus });

    public static Reply Ok(byte[] body, params (string, string)[] headers) =>
        new(200, body, headers.ToDictionary(h => h.Item1, h => h.Item2));

    public static Reply Json(string json) => new(200, System.Text.Encoding.UTF8.GetBytes(json));

    public static Reply Http(int code) => new(code, []);
}

/// <summary>A Kestrel responder on 127.0.0.1 with a free port: "/oauth" and "/api" answered by the test's functions.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    public const string GoodToken = """{"token_type":"Bearer","expires_in":3600,"access_token":"tok-1","refresh_token":"r"}""";

    private readonly WebApplication _app;
    private readonly ConcurrentQueue<SeenRequest> _seen = new();
    private int _tokens;

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free one, so servers in parallel tests do not collide.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Handle);
        // A constructor cannot await, so it blocks here. The chosen port is known only once the
        // server has started, so BaseUrl must be read after this.
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Urls.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    public string ApiUrl => BaseUrl + "/api";

    public string OauthUrl => BaseUrl + "/oauth";

    /// <summary>Answers token requests; by default a fresh good token each time.</summary>
    public Func<SeenRequest, Reply> Oauth { get; set; } = _ => Reply.Json(GoodToken);

    /// <summary>Answers API requests; by default an empty map.</summary>
    public Func<SeenRequest, Reply> Api { get; set; } = _ => Reply.Ok([0x80]);

    /// <summary>
    /// A copy, so a test can go through it while requests still arrive.
    /// </summary>
    public IReadOnlyList<SeenRequest> Seen => _seen.ToArray();

    public IReadOnlyList<SeenRequest> ApiRequests => Seen.Where(r => r.Path == "/api").ToList();

    public IReadOnlyList<SeenRequest> TokenRequests => Seen.Where(r => r.Path == "/oauth").ToList();

    internal LoopbackServer WithDefaults()
    {
        // Gives tok-1, then tok-2 and so on, so a test can tell a renewed token from a reused one.
        // The increment is atomic because requests may overlap.
        Oauth = _ => Reply.Json(GoodToken.Replace("tok-1", "tok-" + Interlocked.Increment(ref _tokens), StringComparison.Ordinal));
        return this;
    }

    public static LoopbackServer Start() => new LoopbackServer().WithDefaults();

    private async Task Handle(HttpContext ctx)
    {
        using var ms = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(ms);
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var seen = new SeenRequest(ctx.Request.Path.Value ?? "", headers, ms.ToArray());
        // Recorded before the reply is made, so a test can see a request that is still held.
        _seen.Enqueue(seen);
        // Any path other than "/oauth" reaches Api, though ApiRequests lists only "/api".
        var reply = seen.Path == "/oauth" ? Oauth(seen) : Api(seen);
        if (reply.Hold is not null)
            await reply.Hold;
        // Status and headers must be set before the body is written, as that sends them off.
        ctx.Response.StatusCode = reply.Code;
        foreach (var (k, v) in reply.Headers ?? [])
            ctx.Response.Headers[k] = v;
        await ctx.Response.Body.WriteAsync(reply.Body);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
