using Quillon.Player.Resources;

namespace Data;

/// <summary>The two device identifiers, kept as a backup copy.</summary>
[BinaryRecord]
public sealed class UG
{
    public string? u;
    public string? g;
}
