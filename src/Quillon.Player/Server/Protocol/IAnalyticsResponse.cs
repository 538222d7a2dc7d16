namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>An answer that acknowledges analytics records.</summary>
public interface IAnalyticsResponse
{
    /// <summary>Ids of the records the server took; null when it acknowledged nothing.</summary>
    List<string?>? AcknowledgedAnalytics { get; }
}
