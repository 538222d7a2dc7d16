using Quillon.Player.Resources;

namespace Data;

/// <summary>The cached drama manifest: content hash, drama record, asset hashes and choice metrics.</summary>
[BinaryRecord]
public sealed class DramaData
{
    public string? hash;

    /// <summary>The drama record.</summary>
    public Quillon.Player.Drama.DramaData? drama;

    public Dictionary<string, string>? assets;
    public Dictionary<string, Dictionary<string, string>>? choiceMetrics;
}
