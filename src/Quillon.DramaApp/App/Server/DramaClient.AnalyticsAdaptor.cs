namespace Quillon.Player.DramaApp;

public sealed partial class DramaClient
{
    /// <summary>Lets the API client carry the analytics queue: one to one onto the service.</summary>
    public sealed class AnalyticsAdaptor(IAnalyticsSender sender) : Legacy.DramaClient.IAnalyticsDelegate
    {
        public bool HasAnalytics() => sender.HasPending();

        public string GetAnalytics() => sender.Get();

        public void Remove(List<string?>? ids) =>
            sender.Remove(ids is null ? null : new SortedSet<string>(ids.OfType<string>(), StringComparer.Ordinal));

        public void Disable() => sender.Disable();
    }
}
