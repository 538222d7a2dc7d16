using Quillon.ContentPack;
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;
using Quillon.StandIn;
using Api = Quillon.Player.Legacy.DramaClient;

namespace Quillon.DramaApp.Tests.Server;

/// <summary>The packed sample drama behind a strict stand-in server, a headless host and a cache store, all per test.</summary>
internal sealed class FacadeHarness : IDisposable
{
    public const string Package = "quillon";

    private static readonly Lazy<string> s_sample = new(FindSample);

    private readonly TempFolder _temp = new();

    public FacadeHarness()
    {
        var content = System.IO.Path.Combine(_temp.Path, "content");
        Packer.Pack(s_sample.Value, content);
        Server = new StandInServer();
        Server.StartAsync(new StandInOptions { ContentDirectory = content, Strict = true }).GetAwaiter().GetResult();
        Host = new HeadlessHost();
    }

    public StandInServer Server { get; }

    public HeadlessHost Host { get; }

    public UserdataStore Store => _temp.Store;

    public string Path => _temp.Path;

    /// <summary>A facade whose device sign-in is the given user; the same store, so a second one sees the first one's caches.</summary>
    public DramaClient Facade(string user = "user-1", IAnalyticsSender? analytics = null, string package = Package) =>
        new(package, analytics, Store, adaptor => new Api(package, Server.ApiUrl.ToString(), Server.TokenUrl.ToString(),
            StandInServer.ClientId, Server.ClientSecret, user, "pw-" + user, "1.0.0", adaptor, Api.AppKind.Kind0));

    /// <summary>Runs one facade operation to its end; its result, or the failure text.</summary>
    public Outcome<T> Run<T>(Action<Action<T>, Action<string>> operation)
    {
        var o = new Outcome<T>();
        operation(r => { o.Calls++; o.Value = r; }, e => { o.Calls++; o.Error = e; });
        Assert.True(Host.RunUntilWithIo(() => o.Calls > 0, TimeSpan.FromSeconds(30)), "the operation did not end");
        // a second callback would show up here
        Host.Step(2);
        Assert.Equal(1, o.Calls);
        return o;
    }

    public T Ok<T>(Action<Action<T>, Action<string>> operation)
    {
        var o = Run(operation);
        Assert.True(o.Error is null, "failed: " + o.Error);
        return o.Value!;
    }

    public string Fails<T>(Action<Action<T>, Action<string>> operation)
    {
        var o = Run(operation);
        Assert.NotNull(o.Error);
        return o.Error!;
    }

    /// <summary>Language list, "English", texts and login, in the application's order.</summary>
    public (Player.Drama.DramaData Drama, DramaClient.Constants Constants, DramaClient.LoginData Login, DramaClient.UserStatus? Status) SignIn(DramaClient f)
    {
        Ok<List<string?>>(f.DownloadLanguageList);
        Ok<bool>((done, fail) => f.SetLanguage("English", () => done(true), fail));
        Ok<Dictionary<string, string>>(f.DownloadI18N);
        return Ok<(Player.Drama.DramaData, DramaClient.Constants, DramaClient.LoginData, DramaClient.UserStatus?)>((done, fail) =>
            f.Login("account-1", Package, "ref", (d, c, l, s) => done((d, c, l, s)), fail));
    }

    /// <summary>The batch names the server saw since the log was last cleared.</summary>
    public List<string?> Batches() => Server.Control.Requests.Where(r => r.Path.EndsWith("api", StringComparison.Ordinal)).Select(r => r.Batch).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _temp.Dispose();
    }

    private static string FindSample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "samples", "drama");
            if (File.Exists(System.IO.Path.Combine(candidate, Packer.PackFile)))
                return candidate;
        }
        throw new InvalidOperationException("samples/drama not found above " + AppContext.BaseDirectory);
    }
}

internal sealed class Outcome<T>
{
    public int Calls;
    public T? Value;
    public string? Error;
}
