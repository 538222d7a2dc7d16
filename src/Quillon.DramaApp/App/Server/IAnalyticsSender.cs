namespace Quillon.Player.DramaApp;

/// <summary>The analytics queue as the server facade sees it: what rides in a batch and what the server acknowledged.</summary>
public interface IAnalyticsSender
{
    bool HasPending();

    /// <summary>The queued records as JSON, at most <paramref name="limit"/> characters.</summary>
    string Get(int limit = 10000);

    void Remove(SortedSet<string>? ids);

    void Disable();
}
