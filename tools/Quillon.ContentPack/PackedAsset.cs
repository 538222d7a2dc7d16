namespace Quillon.ContentPack;

/// <summary>One file of the packed drama: its asset name, its bytes and their hash, and its download key.</summary>
internal sealed record PackedAsset(string Name, byte[] Bytes, string Md5, string? Key, string Source)
{
    /// <summary>Names are matched ignoring case and slash kind, as the player's provider matches them.</summary>
    public static string Normalise(string name) => name.Replace('\\', '/').ToLowerInvariant();
}
