namespace Quillon.StandIn.State;

/// <summary>The whole persisted state: every account by OAuth user name.</summary>
internal sealed class StateDocument
{
    public int Format { get; set; } = 1;
    public int NextIdentifier { get; set; } = 1000001;
    /// <summary>The store-receipt key made at the first start when the options give none.</summary>
    public string? StoreKey { get; set; }
    public Dictionary<string, UserState> Users { get; set; } = new(StringComparer.Ordinal);
}
