namespace Quillon.Player.Resources;

/// <summary>The side of a resources list that collects what a state needs.</summary>
public interface IResourcesListW
{
    /// <summary>Registers a resource under its joined names; ignored while loading, for no names, or when the key is taken.</summary>
    void Add<T>(string[]? names) where T : LoadableResource, new();

    void Add<T>(string name, string[]? names = null) where T : LoadableResource, new();

    /// <summary>How many resources of this loader type stay retained across states (below 1: all).</summary>
    void SetCacheCapacity<T>(int capacity) where T : LoadableResource;
}
