/*
 * Keeps the entries in one list ordered by recency: storing or reading a key moves it to the
 * front, so cutting the tail drops the least recently used ones. Each lookup scans the list from
 * the front.
 */
namespace Quillon.Player.Resources;

/// <summary>A small cache of the most recently used values by text key (ordinal); a capacity below 1 is unbounded.</summary>
public sealed class LRUCache<T>
{
    private readonly List<KeyValuePair<string, T>> _entries = new();

    public LRUCache(int capacity) => Capacity = capacity;

    public int Capacity { get; }

    public int Count => _entries.Count;

    /// <summary>Keys, most recently used first.</summary>
    public IEnumerable<string> Keys => _entries.Select(e => e.Key);

    public void Add(string? key, T value)
    {
        if (key is null)
            return;
        var i = IndexOf(key);
        // Removing the old entry first keeps keys unique and stops a replacement from counting
        // towards the capacity.
        if (i >= 0)
            _entries.RemoveAt(i);
        _entries.Insert(0, new KeyValuePair<string, T>(key, value));
        if (Capacity >= 1 && _entries.Count > Capacity)
            _entries.RemoveRange(Capacity, _entries.Count - Capacity);
    }

    public T? Get(string? key)
    {
        if (key is null)
            return default;
        var i = IndexOf(key);
        if (i < 0)
            return default;
        // A hit already at the front skips the move, so repeated reads of one key leave the list
        // untouched.
        var e = _entries[i];
        if (i > 0)
        {
            _entries.RemoveAt(i);
            _entries.Insert(0, e);
        }
        return e.Value;
    }

    public void Clear() => _entries.Clear();

    private int IndexOf(string key) => _entries.FindIndex(e => string.Equals(e.Key, key, StringComparison.Ordinal));
}
