namespace Quillon.ContentPack;

/// <summary>Paths inside the source folder: every file a source names must lie inside it.</summary>
internal sealed class SourceTree(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The full path of a file named relative to the source folder.</summary>
    public string File(string relative, string namedIn, string field)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative))
        {
            throw PackException.At(namedIn, field, $"\"{relative}\" must be a path relative to the source folder");
        }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!Inside(full))
        {
            throw PackException.At(namedIn, field, $"\"{relative}\" lies outside the source folder");
        }
        return full;
    }

    public bool Inside(string full) => full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>How errors and ids name a file: its path inside the source folder, with forward slashes.</summary>
    public string Shown(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');
}
