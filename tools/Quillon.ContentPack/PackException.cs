namespace Quillon.ContentPack;

/// <summary>A source that cannot be packed; the message names the file, the record and the field.</summary>
public sealed class PackException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>An error at a place inside a source file; <paramref name="path"/> is the JSON path (empty for the whole file).</summary>
    public static PackException At(string file, string path, string problem) =>
        new(path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}");
}
