namespace Data;

/// <summary>Base of the queued analytics events; every event gets a fresh id when constructed.</summary>
public abstract class AnalyticsData
{
    public string id = RecordIds.New();

    /// <summary>The event kind, used by the text export of the queue; not stored.</summary>
    public abstract string type { get; }
}
