namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>
/// Server times are 32-bit Unix seconds on the wire; anything computed from them is 64-bit,
/// so a difference never wraps, whatever the server sends or the device clock says.
/// </summary>
public static class UnixTime
{
    /// <summary>The current Unix time in UTC seconds.</summary>
    public static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Seconds from <paramref name="now"/> until a server time; negative once it has passed.</summary>
    public static long SecondsUntil(int serverTime, long now) => serverTime - now;

    /// <summary>The server time as a point in time.</summary>
    public static DateTimeOffset ToDateTime(int serverTime) => DateTimeOffset.FromUnixTimeSeconds(serverTime);
}
