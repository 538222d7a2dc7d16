using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.StandIn;

namespace Quillon.Desktop;

/// <summary>With no game server configured, the player runs the stand-in server in-process with the sample drama.</summary>
internal sealed class OfflineServer : IDisposable
{
    private readonly StandInServer _server;

    private OfflineServer(StandInServer server) => _server = server;

    /// <summary>Starts the stand-in on a worker thread (see <see cref="StartIfNeeded"/>); wait for it before the application starts.</summary>
    public static Start StartInBackground(AppFolders folders) => new(Task.Run(() => StartIfNeeded(folders)));

    /// <summary>A start of the stand-in under way; disposing it waits for the start and stops the server.</summary>
    public sealed class Start(Task<OfflineServer?> task) : IDisposable
    {
        /// <summary>Waits until the configuration points at the server; throws what the start threw.</summary>
        public void Wait() => task.GetAwaiter().GetResult();

        /// <summary>True once the start has ended, well or not (a wait then returns at once).</summary>
        public bool Ended => task.IsCompleted;

        /// <summary>Runs the action on the main thread once the start has ended: in the next frame, or as soon as it ends.</summary>
        public void WhenEnded(MainThreadQueue queue, Action then)
        {
            if (task.IsCompleted)
                queue.Post(then);
            else
                task.ContinueWith(_ => queue.PostAndWake(then), TaskScheduler.Default);
        }

        /// <summary>The failures of a start that the player reports as such (nothing to play against).</summary>
        public static bool IsStartFailure(Exception e) => e is IOException or InvalidOperationException or ArgumentException;

        public void Dispose()
        {
            OfflineServer? server;
            try
            {
                server = task.GetAwaiter().GetResult();
            }
            catch (Exception e) when (IsStartFailure(e))
            {
                return;
            }
            server?.Dispose();
        }
    }

    /// <summary>Starts the stand-in and points the configuration at it; null when a server is configured or no sample is packed.</summary>
    public static OfflineServer? StartIfNeeded(AppFolders folders)
    {
        ProjectConfig.Load(folders.Config);
        // a server that is configured but cannot be used is an error, never a quiet fall-back to playing offline
        if (ProjectConfig.ServerConfigProblem() is { } problem)
            throw new InvalidOperationException(problem);
        if (ProjectConfig.IsServerConfigured())
            return null;
        var content = StandInServer.FindSampleContent();
        if (content is null)
        {
            // started directly from a checkout before ./play ever ran: pack it, as the stand-in does on its own
            Log.Info("no game server configured and the sample drama is not packed yet: packing it");
            if (StandInServer.PackSample(line => Log.Info("stand-in: " + line)))
                content = StandInServer.FindSampleContent();
            if (content is null)
                throw new InvalidOperationException("no game server is configured and the sample drama could not be packed; "
                    + "run ./play from the repository, or configure a server (apiUrl, tokenUrl and clientSecret in project.json, or QUILLON_API_URL, QUILLON_TOKEN_URL and QUILLON_CLIENT_SECRET)");
        }
        var server = new StandInServer();
        var delays = DelaySwitch(Environment.GetEnvironmentVariable(DelayVariable));
        server.StartAsync(new StandInOptions
        {
            ContentDirectory = content,
            StatePath = Path.Combine(folders.Data, "standin-state.json"),
            Log = line => Log.Info("stand-in: " + line),
        }).GetAwaiter().GetResult();
        ProjectConfig.UseServer(server.ApiUrl.AbsoluteUri, server.TokenUrl.AbsoluteUri, server.ClientSecret);
        ProjectConfig.UseStoreKey(server.StoreKey);
        ProjectConfig.UseStorePage(server.StorePage.AbsoluteUri);
        Log.Info($"no game server configured: the stand-in server with the sample drama runs at {server.BaseAddress}");
        _ = Player.Legacy.Connection.WarmUpAsync(server.BaseAddress!);
        foreach (var (command, seconds) in delays)
        {
            server.Control.AddFault(command, StandIn.Control.Fault.DelayedAnswer(TimeSpan.FromSeconds(seconds)), 1000);
            Log.Warning($"stand-in: answers of {command} are held back {seconds} s after they are applied ({DelayVariable})");
        }
        return new OfflineServer(server);
    }

    /// <summary>
    /// A test switch: "060006=30,050017=5" makes the stand-in apply those commands at once and answer them that many
    /// seconds later, so a run can be stopped between the two.
    /// </summary>
    public const string DelayVariable = "QUILLON_STANDIN_DELAY";

    internal static List<(string Command, int Seconds)> DelaySwitch(string? text)
    {
        var list = new List<(string, int)>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split('=');
            if (pair.Length == 2 && pair[0].Length == 6 && pair[0].All(char.IsAsciiDigit)
                && int.TryParse(pair[1], System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
                list.Add((pair[0], seconds));
            else
                Log.Warning($"{DelayVariable}: \"{part}\" is not a six-digit command id, \"=\" and a number of seconds; it is ignored");
        }
        return list;
    }

    public void Dispose() => _server.StopAsync().GetAwaiter().GetResult();
}
