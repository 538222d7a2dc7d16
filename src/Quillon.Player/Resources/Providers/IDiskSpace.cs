namespace Quillon.Player.Resources;

/// <summary>Free space of the disk that holds a folder.</summary>
public interface IDiskSpace
{
    /// <summary>Free megabytes; negative when unknown.</summary>
    long FreeMegabytes(string folder);
}
