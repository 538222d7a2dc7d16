using Quillon.Player.Resources;

namespace Data;

/// <summary>Story variables of the legacy save layout.</summary>
[BinaryRecord]
public sealed class LegacyVarsData
{
    public Dictionary<string, float>? fvar;
    public Dictionary<string, string>? svar;
}
