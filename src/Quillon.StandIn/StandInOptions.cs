namespace Quillon.StandIn;

/// <summary>How to start a stand-in server.</summary>
public sealed class StandInOptions
{
    /// <summary>The content directory to serve (index.json and assets/); see CONTENT.md.</summary>
    public required string ContentDirectory { get; set; }

    /// <summary>Where accounts and progress are kept as JSON; null keeps them in memory only.</summary>
    public string? StatePath { get; set; }

    /// <summary>The OAuth client secret the token endpoint accepts; null makes a random one (see <see cref="StandInServer.ClientSecret"/>).</summary>
    public string? ClientSecret { get; set; }

    /// <summary>The address to listen on: http, a loopback host and a port (0 picks a free one).</summary>
    public string Url { get; set; } = "http://127.0.0.1:0";

    /// <summary>Check every batch against the table of what the player sends; mismatches become violations and X-Status 2.</summary>
    public bool Strict { get; set; }

    /// <summary>The lowest "X-appVersion" served to batches that ask for a version check; older ones get X-Status 3.</summary>
    public string? MinAppVersion { get; set; }

    /// <summary>Seed of the mini-game draws; null draws at random.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>The clock behind the server's time (which the control surface can also fix or shift).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// The key store receipts are signed with (any text); null keeps one made at the first start in the state,
    /// so receipts signed before a restart still verify after it.
    /// </summary>
    public string? StoreKey { get; set; }

    /// <summary>Receives one line for each refused request.</summary>
    public Action<string>? Log { get; set; }
}
