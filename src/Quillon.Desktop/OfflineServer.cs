using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.StandIn;

namespace Quillon.Desktop;

/// <summary>With no game server configured, the player runs the stand-in server in-process with the sample drama.</summary>
internal sealed class OfflineServer : IDisposable
{
    private readonly StandInServer _server;

    private OfflineServer(StandInServer server) => _server = server;

    /// <summary>Starts the stand-in and points the configuration at it; null when a server is configured or no sample is packed.</summary>
    public static OfflineServer? StartIfNeeded(AppFolders folders)
    {
        ProjectConfig.Load(folders.Config);
        if (ProjectConfig.IsServerConfigured())
            return null;
        var content = StandInServer.FindSampleContent();
        if (content is null)
        {
            Log.Warning("no game server configured and the sample drama is not packed (./play packs it): playing offline is off");
            return null;
        }
        var server = new StandInServer();
        server.StartAsync(new StandInOptions
        {
            ContentDirectory = content,
            StatePath = Path.Combine(folders.Data, "standin-state.json"),
            Log = line => Log.Info("stand-in: " + line),
        }).GetAwaiter().GetResult();
        ProjectConfig.UseServer(server.ApiUrl.AbsoluteUri, server.TokenUrl.AbsoluteUri, server.ClientSecret);
        Log.Info($"no game server configured: the stand-in server with the sample drama runs at {server.BaseAddress}");
        return new OfflineServer(server);
    }

    public void Dispose() => _server.StopAsync().GetAwaiter().GetResult();
}
