using Quillon.Platform;
using Quillon.Player.Legacy;

namespace Quillon.Player.Tests.Server;

/// <summary>
/// A headless host and a loopback server. Frame time stands still while a transfer is on the wire, so the frame clock
/// measures only the client's own waits and every request can be stamped with the frame time it was sent at.
/// </summary>
internal sealed class ServerHarness : IDisposable
{
    private readonly List<(SeenRequest Request, double Time)> _stamped = new();

    public ServerHarness()
    {
        Host = new HeadlessHost();
        Server = LoopbackServer.Start();
    }

    public HeadlessHost Host { get; }

    public LoopbackServer Server { get; }

    public Connection Gate { get; } = new();

    /// <summary>Every request the server saw, with the frame time at which it was sent.</summary>
    public IReadOnlyList<(SeenRequest Request, double Time)> Stamped
    {
        get
        {
            Stamp();
            return _stamped;
        }
    }

    public DramaClientConnection Transport(string clientSecret = "secret-1") =>
        new("pkg.name", Server.ApiUrl, Server.OauthUrl, "2", clientSecret, "user-1", "guid-1", ServerProtocolAppType, Gate);

    public DramaClient Client(DramaClient.IAnalyticsDelegate? analytics = null, DramaClient.AppKind kind = DramaClient.AppKind.Kind0) =>
        new("pkg.name", Server.ApiUrl, Server.OauthUrl, "2", "secret-1", "user-1", "guid-1", "1.2.3", analytics, kind, Gate);

    /// <summary>Runs frames until the condition holds; fails the test after a generous bound.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var frames = 0;
        while (!condition())
        {
            Stamp();
            var onWire = Gate.InFlight > 0 || Host.MainThread.Pending > 0;
            Host.FrameTime = onWire ? 0 : 1.0 / 30.0;
            Host.Step();
            if (onWire)
                Thread.Sleep(1);
            if (++frames > 100_000 || DateTime.UtcNow > deadline)
                Assert.Fail("timed out waiting for " + what);
        }
        Stamp();
    }

    /// <summary>Runs a few idle frames to show that nothing more happens.</summary>
    public void Settle(double seconds = 5)
    {
        var end = Host.Clock.Time + seconds;
        RunUntil(() => Host.Clock.Time >= end && Gate.InFlight == 0 && Host.MainThread.Pending == 0, "the client to settle");
    }

    private void Stamp()
    {
        var seen = Server.Seen;
        for (var i = _stamped.Count; i < seen.Count; i++)
            _stamped.Add((seen[i], Host.Clock.Time));
    }

    private static Legacy.ServerProtocol.Constants.AppType ServerProtocolAppType => Legacy.ServerProtocol.Constants.AppType.Type1;

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Host.Dispose();
    }
}
