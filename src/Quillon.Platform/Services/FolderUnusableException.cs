namespace Quillon.Platform;

/// <summary>A folder the player must write to cannot be used; the message names it (shortened) and says why.</summary>
public sealed class FolderUnusableException(string folder, string reason)
    : IOException($"the folder {Shorten(folder)} cannot be used: {reason}")
{
    public string Folder { get; } = folder;

    /// <summary>At most 200 characters of a text from outside, so a huge argument cannot flood the terminal.</summary>
    public static string Shorten(string text) => text.Length <= 200 ? text : text[..197] + "...";
}
