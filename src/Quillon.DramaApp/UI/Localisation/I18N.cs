using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// A text by its localisation key. The key-to-text table of the current language is shared by the whole
/// app, and every label registered here changes language when a new table is set. Main thread only.
/// </summary>
public sealed class I18N
{
    private static Dictionary<string, string?>? s_table;
    private static readonly List<LocalisationEntry> s_registry = [];

    /// <summary>A localised text holding the key.</summary>
    public I18N(string? key) => Key = key;

    /// <summary>The key; may be none.</summary>
    public string? Key { get; }

    /// <summary>The labels registered so far, in order of registration.</summary>
    public static IReadOnlyList<LocalisationEntry> Registry => s_registry;

    public static implicit operator I18N(string? key) => new(key);

    public static implicit operator string(I18N? text) => ToText(text);

    /// <summary>The key's text in the current table; the key itself when the table lacks it; empty for no key.</summary>
    public static string ToText(I18N? text)
    {
        string? key = text?.Key;
        if (key == null)
            return "";
        return s_table != null && s_table.TryGetValue(key, out var value) && value != null ? value : key;
    }

    /// <summary>True when a table is set and holds the key.</summary>
    public static bool HasKey(string? key) => key != null && s_table != null && s_table.ContainsKey(key);

    /// <summary>Makes a copy of the map the current table (a backslash followed by n becomes a line break) and re-localises every registered label. A null value stays absent.</summary>
    public static void SetI18N(IReadOnlyDictionary<string, string>? map)
    {
        if (map == null)
        {
            s_table = null;
        }
        else
        {
            var table = new Dictionary<string, string?>(map.Count, StringComparer.Ordinal);
            foreach (var (key, value) in map)
                table[key] = ((string?)value)?.Replace("\\n", "\n", StringComparison.Ordinal);
            s_table = table;
        }
        // a destroyed label is never shown again, so its entry only holds memory
        s_registry.RemoveAll(e => e.label.IsDestroyed);
        foreach (var entry in s_registry)
            entry.label.Text = ToText(entry.text);
    }

    /// <summary>Registers a label whose current text is its key and shows that key's text on it at once.</summary>
    public static void Register(Label? label)
    {
        if (label == null)
            return;
        var entry = new LocalisationEntry(label, new I18N(label.Text));
        s_registry.Add(entry);
        label.Text = ToText(entry.text);
    }

    public override string ToString() => ToText(this);

    /// <summary>Drops the table and the registry (tests).</summary>
    internal static void Reset()
    {
        s_table = null;
        s_registry.Clear();
    }

    /// <summary>One registered label and its key.</summary>
    public sealed class LocalisationEntry(Label label, I18N text)
    {
        public readonly Label label = label;
        public readonly I18N text = text;
    }
}
