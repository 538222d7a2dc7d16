namespace Quillon.Player.Resources;

/// <summary>The side of a resources list that hands out loaded values.</summary>
public interface IResourcesListR
{
    /// <summary>The loaded value under the joined names; none while loading, for an unknown key or another value type.</summary>
    T? Get<T>(string[]? names) where T : class;

    T? Get<T>(string name, string[]? names = null) where T : class;
}
