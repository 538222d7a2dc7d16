namespace Quillon.StandIn.Control;

/// <summary>A request that did not match the batch table, with every difference found.</summary>
public sealed record SchemaViolation(int RequestNumber, string? Batch, IReadOnlyList<string> Problems)
{
    public override string ToString() => $"request #{RequestNumber} ({Batch ?? "unknown batch"}): {string.Join("; ", Problems)}";
}
