namespace Quillon.Player.Resources;

/// <summary>
/// The resources of one state: collected by key, loaded with one completion, handed out, unloaded together,
/// and taken over by the next state's list where it needs the same ones.
/// </summary>
public sealed partial class ResourcesList : IResourcesListR, IResourcesListW
{
    public readonly Dictionary<string, Resource> resources = new();
    public Dictionary<Type, Cache>? caches;

    /// <summary>True from the start of <see cref="Load"/> until every entry has reported.</summary>
    public bool loading { get; private set; }

    public int Count => resources.Count;

    public static string? JoinKey(string[]? names) => names is null ? null : string.Join("@", names);

    public static string[] Prepend(string name, string[]? names)
    {
        if (names is null || names.Length == 0)
            return [name];
        var r = new string[names.Length + 1];
        r[0] = name;
        names.CopyTo(r, 1);
        return r;
    }

    public void Add<T>(string[]? names) where T : LoadableResource, new()
    {
        if (loading)
            return;
        var key = JoinKey(names);
        if (string.IsNullOrEmpty(key) || resources.ContainsKey(key))
            return;
        resources[key] = new Resource(names!, new T());
    }

    public void Add<T>(string name, string[]? names = null) where T : LoadableResource, new() => Add<T>(Prepend(name, names));

    public void SetCacheCapacity<T>(int capacity) where T : LoadableResource
    {
        caches ??= new Dictionary<Type, Cache>();
        if (!caches.TryGetValue(typeof(T), out var cache))
            caches[typeof(T)] = cache = new Cache();
        cache.capacity = capacity;
    }

    public T? Get<T>(string[]? names) where T : class
    {
        var key = JoinKey(names);
        if (string.IsNullOrEmpty(key) || loading || !resources.TryGetValue(key, out var entry))
            return null;
        if (caches is not null && entry.loader is not null && caches.TryGetValue(entry.loader.GetType(), out var cache))
            cache.Update(key, resources);
        return (entry.loader as LoadableResource<T>)?.value;
    }

    public T? Get<T>(string name, string[]? names = null) where T : class => Get<T>(Prepend(name, names));

    /// <summary>Loads every entry not loaded yet; onComplete may run before this returns.</summary>
    public void Load(Action onComplete)
    {
        var count = resources.Count;
        if (count == 0)
        {
            onComplete();
            return;
        }
        loading = true;
        void CountDown()
        {
            if (--count != 0)
                return;
            loading = false;
            onComplete();
        }
        foreach (var entry in resources.Values.ToArray())
        {
            if (entry.loaded)
            {
                CountDown();
                continue;
            }
            // A loader that reports twice must not complete the list early.
            var reported = false;
            entry.loader.Load(entry.names, () =>
            {
                if (reported)
                    return;
                reported = true;
                CountDown();
            });
            entry.loaded = true;
        }
    }

    public void Unload()
    {
        foreach (var entry in resources.Values)
            entry.loader.Unload();
        resources.Clear();
        caches = null;
    }

    /// <summary>Takes over from the previous state's list what this one also needs, and with keepRetained its retained entries.</summary>
    public void Merge(ResourcesList? previous, bool keepRetained)
    {
        if (previous is null || previous == this)
            return;
        if (keepRetained && previous.caches is not null)
        {
            foreach (var (key, entry) in previous.resources.ToArray())
            {
                if (!entry.retained)
                    continue;
                resources[key] = entry;
                previous.resources.Remove(key);
            }
            caches = previous.caches;
            previous.caches = null;
        }
        foreach (var key in resources.Keys.ToArray())
        {
            if (previous.resources.Remove(key, out var entry))
                resources[key] = entry;
        }
    }
}
