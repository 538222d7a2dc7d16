using Quillon.Player.Resources;

namespace Data;

/// <summary>The local save file: the owning user's id and the save record.</summary>
[BinaryRecord]
public sealed class LocalSaveData
{
    public string? userId;

    /// <summary>The save record of the application layer; read back as its stored registered type.</summary>
    public object? data;
}
