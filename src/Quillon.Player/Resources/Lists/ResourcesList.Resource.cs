namespace Quillon.Player.Resources;

public sealed partial class ResourcesList
{
    /// <summary>One entry: the names given to Add, its loader, whether its load started and whether a cache keeps it.</summary>
    public sealed class Resource(string[] names, LoadableResource loader)
    {
        public readonly string[] names = names;
        public readonly LoadableResource loader = loader;
        public bool loaded;
        public bool retained;
    }
}
