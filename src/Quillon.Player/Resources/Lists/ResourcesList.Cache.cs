/*
 * Keeps the keys of one loader type in order of use and marks their entries as retained, which
 * ResourcesList.Merge reads when it carries entries into the next state. Get calls Update on a
 * lookup; falling out of the list only clears the mark and unloads nothing.
 */
namespace Quillon.Player.Resources;

public sealed partial class ResourcesList
{
    /// <summary>Most-recently-used retention of one loader type across states.</summary>
    public sealed class Cache
    {
        /// <summary>Below 1: unbounded.</summary>
        public int capacity;

        /// <summary>Most recently used first.</summary>
        public readonly List<string> keys = new();

        public void Update(string key, Dictionary<string, Resource> resources)
        {
            var at = keys.IndexOf(key);
            if (at < 0)
            {
                if (!resources.TryGetValue(key, out var entry) || entry.loader is null)
                    return;
                entry.retained = true;
                keys.Insert(0, key);
            }
            else if (at > 0)
            {
                keys.RemoveAt(at);
                keys.Insert(0, key);
            }
            // Capacity 2 with keys c, b, a unmarks a. Several keys can go at once after the
            // capacity was lowered.
            if (capacity >= 1 && keys.Count > capacity)
            {
                for (var i = capacity; i < keys.Count; i++)
                {
                    if (resources.TryGetValue(keys[i], out var dropped))
                        dropped.retained = false;
                }
                keys.RemoveRange(capacity, keys.Count - capacity);
            }
        }
    }
}
