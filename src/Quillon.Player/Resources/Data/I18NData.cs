using Quillon.Player.Resources;

namespace Data;

/// <summary>The cached texts of one language.</summary>
[BinaryRecord]
public sealed class I18NData
{
    public int languageId;
    public string? version;
    public Dictionary<string, string>? data;
}
