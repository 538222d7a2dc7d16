using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quillon.StandIn.Api;
using Quillon.StandIn.Content;
using Quillon.StandIn.Control;
using Quillon.StandIn.State;

namespace Quillon.StandIn;

/// <summary>
/// The stand-in game server, on loopback only. Start it with <see cref="StartAsync"/>, point the player's
/// API, token and asset addresses at <see cref="BaseAddress"/>, and give it <see cref="ClientId"/> and <see cref="ClientSecret"/>.
/// </summary>
public sealed class StandInServer : IAsyncDisposable
{
    private WebApplication? _app;
    private StandInControl? _control;
    private ServerCore? _core;

    /// <summary>The OAuth client id the token endpoint accepts.</summary>
    public const string ClientId = ServerCore.ClientId;

    /// <summary>The address the server listens on, with a trailing slash; null before start.</summary>
    public Uri? BaseAddress { get; private set; }

    public Uri TokenUrl => new(RequireStarted(), Endpoints.TokenPath.TrimStart('/'));
    public Uri ApiUrl => new(RequireStarted(), Endpoints.ApiPath.TrimStart('/'));

    /// <summary>The store page's address; a package id appended to it names that player's page.</summary>
    public Uri StorePage => new(RequireStarted(), Endpoints.StorePath.TrimStart('/') + "/");

    /// <summary>The client secret the token endpoint accepts (the given one, or the random one made at start).</summary>
    public string ClientSecret { get; private set; } = "";

    /// <summary>The key the desktop store signs receipts with (see <see cref="StandInOptions.StoreKey"/>); never print it.</summary>
    public string StoreKey { get; private set; } = "";

    /// <summary>Fault scripts, clock, balances, request log and schema violations of the running server.</summary>
    public StandInControl Control => _control ?? throw new InvalidOperationException("the server is not started; call StartAsync first");

    /// <summary>Loads the content and state, binds the address and starts serving; returns the bound base address.</summary>
    public async Task<Uri> StartAsync(StandInOptions options, CancellationToken cancel = default)
    {
        if (_app is not null)
        {
            throw new InvalidOperationException("the server is already started; call StopAsync first");
        }
        var endpoint = LoopbackEndpoint(options.Url);
        var content = StandInContent.Load(options.ContentDirectory);
        var store = StateStore.Open(options.StatePath, options.Log);
        ClientSecret = options.ClientSecret ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var control = new StandInControl(options.TimeProvider, options.Strict, options.MinAppVersion);
        var random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        var core = new ServerCore(content, store, control, ClientSecret, random, options.Log, options.StoreKey);
        StoreKey = core.StoreKey;

        var app = await ListenAsync(endpoint, core, cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        core.Bind(baseAddress.ToString());
        _app = app;
        _control = control;
        _core = core;
        BaseAddress = baseAddress;
        return baseAddress;
    }

    /// <summary>
    /// Stops listening, so that connections are refused, and keeps the accounts, tokens and fault scripts;
    /// <see cref="AcceptConnectionsAsync"/> listens again at the same address.
    /// </summary>
    public async Task RefuseConnectionsAsync()
    {
        var app = _app ?? throw new InvalidOperationException("the server is not listening");
        _app = null;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>Listens again at the address of the start, after <see cref="RefuseConnectionsAsync"/>.</summary>
    public async Task AcceptConnectionsAsync()
    {
        if (_app is not null)
        {
            return;
        }
        var core = _core ?? throw new InvalidOperationException("the server is not started; call StartAsync first");
        _app = await ListenAsync(LoopbackEndpoint(RequireStarted().ToString()), core, default);
    }

    private static async Task<WebApplication> ListenAsync(IPEndPoint endpoint, ServerCore core, CancellationToken cancel)
    {
        // Only what serving its few addresses needs: no configuration files (and their watcher), no log providers.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(StandInServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(endpoint);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        Endpoints.Map(app, core);
        await app.StartAsync(cancel);
        return app;
    }

    /// <summary>Completes when the server stops (by <see cref="StopAsync"/> or the cancellation token).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) =>
        _app?.WaitForShutdownAsync(cancel) ?? Task.CompletedTask;

    public async Task StopAsync(CancellationToken cancel = default)
    {
        var app = _app;
        _app = null;
        _core = null;
        if (app is not null)
        {
            await app.StopAsync(cancel);
            await app.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>The packed sample drama (samples/out of the repository), looked for above the working folder and above the program; null when it is not packed.</summary>
    public static string? FindSampleContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "samples", "out");
                if (File.Exists(Path.Combine(candidate, StandInContent.IndexFile)))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Packs the sample drama of the repository (the folder above the working folder or the program) when its
    /// packed form is missing or older than its sources; false when packing failed.
    /// </summary>
    public static bool PackSample(Action<string> log) => SamplePacking.EnsurePacked(log);

    private Uri RequireStarted() => BaseAddress ?? throw new InvalidOperationException("the server is not started; call StartAsync first");

    /// <summary>Parses the listen address; anything but http on a loopback host is refused.</summary>
    internal static IPEndPoint LoopbackEndpoint(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            throw new ArgumentException($"\"{url}\" is not an http address such as http://127.0.0.1:5080", nameof(url));
        }
        if (uri.AbsolutePath != "/")
        {
            throw new ArgumentException($"\"{url}\": the server listens at the root, without a path", nameof(url));
        }
        IPAddress address;
        if (uri.IsLoopback && uri.HostNameType == UriHostNameType.Dns)
        {
            address = IPAddress.Loopback;
        }
        else if (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))
        {
            address = ip;
        }
        else
        {
            throw new ArgumentException($"\"{url}\": the stand-in server listens on loopback only (127.0.0.1, [::1] or localhost)", nameof(url));
        }
        return new IPEndPoint(address, uri.Port);
    }
}
