/*
 * Hosts Kestrel on a free loopback port and answers each request from a table of routes that tests
 * fill by path. Handle records the request, raises the counters, then follows the route's flags to
 * wait, abort or send the body. Tests run on other threads than the handlers, so the shared state
 * sits in concurrent collections and interlocked counters. Held requests of all paths wait on one
 * semaphore, which Release feeds, and Dispose cancels whatever still waits.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quillon.Player.Tests.Resources.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 for download tests: it counts requests, measures how many run at once, and can
/// answer wrong hashes, errors, held or half-sent bodies and dropped connections.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed class Route
    {
        public byte[] Body = [];
        public int Status = 200;

        /// <summary>Sent as the content-hash header when set.</summary>
        public string? HashHeader;

        /// <summary>Abort the connection instead of answering.</summary>
        public bool Drop;

        /// <summary>Hold each request until released (before any byte, or after half the body when <see cref="SlowBody"/>).</summary>
        public bool Hold;

        /// <summary>
        /// Sends the first half of the body, then waits for a permit before the rest; this wait
        /// happens whether or not Hold is set.
        /// </summary>
        public bool SlowBody;
    }

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private readonly ConcurrentQueue<(string Path, Dictionary<string, string> Headers)> _requests = new();
    /// <summary>
    /// Starts empty, so a held request blocks until Release is called. Permits are not tied to a
    /// path, and unused ones stay for later requests.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(0);
    private readonly CancellationTokenSource _stopping = new();
    private int _active;
    private int _maxActive;
    private int _total;

    private LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Handle);
    }

    public static LoopbackServer Start()
    {
        var s = new LoopbackServer();
        s._app.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only after the start, so the address is read back from the
        // running server.
        var address = s._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        s.BaseAddress = address.TrimEnd('/');
        return s;
    }

    public string BaseAddress { get; private set; } = "";

    public string Url(string path) => BaseAddress + path;

    /// <summary>Requests that reached the server.</summary>
    public int TotalRequests => Volatile.Read(ref _total);

    public int MaxConcurrent => Volatile.Read(ref _maxActive);

    public int Active => Volatile.Read(ref _active);

    /// <summary>
    /// Counts requests for unserved paths too, and gives 0 for a path nobody asked for.
    /// </summary>
    public int Count(string path) => _counts.GetValueOrDefault(path);

    public IReadOnlyList<(string Path, Dictionary<string, string> Headers)> Requests => _requests.ToArray();

    public Route Serve(string path, byte[] body, string? hashHeader = null)
    {
        var r = new Route { Body = body, HashHeader = hashHeader };
        _routes[path] = r;
        return r;
    }

    public void Serve(string path, Route route) => _routes[path] = route;

    /// <summary>Lets this many held requests go on.</summary>
    public void Release(int count = 1) => _gate.Release(count);

    private async Task Handle(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        _counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        _requests.Enqueue((path, ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase)));
        var now = Interlocked.Increment(ref _active);
        int seen;
        // Raises the maximum without a lock. If now is 5 and the stored maximum is 3, the exchange
        // writes 5 and returns 3, which ends the loop; if another request changed the value in
        // between, the exchange fails and the comparison runs again with the new maximum.
        while (now > (seen = Volatile.Read(ref _maxActive)) && Interlocked.CompareExchange(ref _maxActive, now, seen) != seen)
        {
        }
        // Raised after the active count and the maximum, so a test that sees the new total finds
        // this request in them already.
        Interlocked.Increment(ref _total);
        try
        {
            // A waiting request ends when either the client goes away or the server is being
            // disposed.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping.Token);
            if (!_routes.TryGetValue(path, out var route))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            // Comes before the drop and the status, so those can be held back as well.
            if (route.Hold && !route.SlowBody)
                await _gate.WaitAsync(stop.Token);
            if (route.Drop)
            {
                ctx.Abort();
                return;
            }
            ctx.Response.StatusCode = route.Status;
            if (route.Status != 200)
                return;
            if (route.HashHeader is not null)
                ctx.Response.Headers["x-amz-meta-customhash"] = route.HashHeader;
            // The full length is announced even for a slow body, so a client cut off halfway can
            // tell that bytes are missing.
            ctx.Response.ContentLength = route.Body.Length;
            if (route.SlowBody)
            {
                // Rounds down: a body of 5 bytes goes out as 2, then 3.
                var half = route.Body.Length / 2;
                await ctx.Response.Body.WriteAsync(route.Body.AsMemory(0, half), stop.Token);
                // Without the flush the first half could stay in the server's buffer while the
                // request waits.
                await ctx.Response.Body.FlushAsync(stop.Token);
                await _gate.WaitAsync(stop.Token);
                await ctx.Response.Body.WriteAsync(route.Body.AsMemory(half), stop.Token);
                return;
            }
            await ctx.Response.Body.WriteAsync(route.Body, stop.Token);
        }
        catch (OperationCanceledException)
        {
            ctx.Abort();
        }
        finally
        {
            // Runs on every way out, including 404 and abort, so the active count falls back to
            // zero.
            Interlocked.Decrement(ref _active);
        }
    }

    public void Dispose()
    {
        // Must come before the stop, which otherwise waits for requests still blocked on the gate.
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _stopping.Dispose();
    }
}
