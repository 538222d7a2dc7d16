/*
 * Copies header pairs into one lookup table for the transport and the API client; the indexer
 * gives null for a missing name, so optional headers need no prior check.
 */
namespace Quillon.Player.Legacy;

/// <summary>Headers of an answer, matched case-insensitively as HTTP requires.</summary>
public sealed class ResponseHeaders
{
    private readonly Dictionary<string, string> _values;

    public ResponseHeaders(IEnumerable<KeyValuePair<string, string>> values)
    {
        _values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Names differing only in case share one entry, and the last value wins.
        foreach (var (k, v) in values)
            _values[k] = v;
    }

    public static ResponseHeaders Empty { get; } = new([]);

    public string? this[string name] => _values.TryGetValue(name, out var v) ? v : null;

    public bool TryGetValue(string name, out string value) => _values.TryGetValue(name, out value!);

    public IReadOnlyDictionary<string, string> All => _values;
}
