namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A batch that can carry the queued analytics records in its last position.</summary>
public interface IAnalyticsRequest
{
    /// <summary>Puts a new analytics command holding the text into the batch's analytics position.</summary>
    void AttachAnalytics(string json);
}
