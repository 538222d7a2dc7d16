using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Support;

/// <summary>Answers from a map of names to bytes at once; can name local paths too.</summary>
public sealed class MemoryProvider : ResourcesProvider
{
    public Dictionary<string, byte[]> Files { get; } = new();

    public Dictionary<string, string> Paths { get; } = new();

    public List<string> Loads { get; } = new();

    public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded)
    {
        Loads.Add(name);
        onLoaded(Files.GetValueOrDefault(name));
    }

    public override bool TryGetLocalPath(string name, out string? path)
    {
        path = Paths.GetValueOrDefault(name);
        return path is not null;
    }
}
