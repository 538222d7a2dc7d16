using System.Text;

namespace Quillon.Player;

/// <summary>
/// Splits a text with inline markup tags into tags and text runs, for the plain text and for letter-by-letter
/// typing that never breaks the markup.
/// </summary>
public sealed class RichParser
{
    private const string HiddenOpen = "<color=#00000000>";
    private const string HiddenClose = "</color>";

    private readonly string _source;
    private readonly List<Entry>? _entries;
    private readonly StringBuilder _builder = new();

    /// <summary>Parses the text; a text that fails to parse is kept as it is.</summary>
    public RichParser(string? text)
        : this(text, null)
    {
    }

    // The hook runs inside the parse, so tests can see what a failure leaves behind.
    internal RichParser(string? text, Action? parseHook)
    {
        _source = text ?? "";
        if (_source.Length == 0)
        {
            return;
        }
        try
        {
            var entries = new List<Entry>();
            VisibleCount = Parse(_source, entries);
            parseHook?.Invoke();
            _entries = entries;
        }
        catch (Exception)
        {
            _entries = null;
            VisibleCount = 0;
        }
    }

    /// <summary>The count of visible characters: UTF-16 units outside tags.</summary>
    public int VisibleCount { get; }

    /// <summary>The tags and text runs in order; null when the text is empty or did not parse.</summary>
    public IReadOnlyList<Entry>? Entries => _entries;

    /// <summary>The text runs joined, without any tag.</summary>
    public string GetPlainText()
    {
        if (_entries == null)
        {
            // Better the raw text than an empty line.
            return _source;
        }
        if (VisibleCount == 0)
        {
            return "";
        }
        StringBuilder sb = _builder.Clear();
        foreach (Entry entry in _entries)
        {
            if (entry is TextEntry)
            {
                sb.Append(entry.Text);
            }
        }
        return sb.ToString();
    }

    /// <summary>The text with its first n visible characters showing and the rest kept in place but transparent.</summary>
    public string GetVisibleText(int n)
    {
        if (n < 1)
        {
            return "";
        }
        if (_entries == null || n >= VisibleCount)
        {
            return _source;
        }
        StringBuilder sb = _builder.Clear();
        foreach (Entry entry in _entries)
        {
            entry.AppendVisible(sb, n);
        }
        sb.Append(HiddenOpen);
        foreach (Entry entry in _entries)
        {
            entry.AppendHidden(sb, n);
        }
        sb.Append(HiddenClose);
        return sb.ToString();
    }

    private static int Parse(string text, List<Entry> entries)
    {
        int visible = 0;
        int p = 0;
        int s = 0;
        while (p < text.Length)
        {
            int lt = s < text.Length ? text.IndexOf('<', s) : -1;
            int gt = lt < 0 ? -1 : text.IndexOf('>', lt + 1);
            if (gt < 0)
            {
                entries.Add(new TextEntry(visible, text[p..]));
                visible += text.Length - p;
                break;
            }
            if (text.AsSpan(lt + 1, gt - lt - 1).IndexOfAny(" \t\n\r") >= 0)
            {
                s = lt + 1;
                continue;
            }
            if (lt > p)
            {
                entries.Add(new TextEntry(visible, text[p..lt]));
                visible += lt - p;
            }
            string tag = text[lt..(gt + 1)];
            entries.Add(tag.Length > 1 && tag[1] == '/' ? new CloseTag(tag) : new OpenTag(visible, tag));
            p = gt + 1;
            s = p;
        }

        for (int o = entries.Count - 1; o >= 0; o--)
        {
            if (entries[o] is not OpenTag open)
            {
                continue;
            }
            for (int c = o + 1; c < entries.Count; c++)
            {
                if (entries[c] is CloseTag { IsBound: false } close && open.Matches(close))
                {
                    close.Bind(open);
                    break;
                }
            }
        }
        return visible;
    }

    /// <summary>A tag or a text run, with the count of visible characters before it.</summary>
    public abstract class Entry
    {
        private protected Entry(int position, string text)
        {
            Position = position;
            Text = text;
        }

        /// <summary>The visible characters before this entry; -1 for a close tag not yet bound.</summary>
        public int Position { get; private protected set; }

        /// <summary>The entry's source text.</summary>
        public string Text { get; }

        internal abstract void AppendVisible(StringBuilder sb, int n);

        internal virtual void AppendHidden(StringBuilder sb, int n)
        {
        }
    }

    /// <summary>A run of visible characters.</summary>
    public sealed class TextEntry : Entry
    {
        internal TextEntry(int position, string text)
            : base(position, text)
        {
        }

        /// <summary>The visible count after this run.</summary>
        public int End => Position + Text.Length;

        internal override void AppendVisible(StringBuilder sb, int n)
        {
            if (n > Position)
            {
                sb.Append(Text, 0, Math.Min(n - Position, Text.Length));
            }
        }

        internal override void AppendHidden(StringBuilder sb, int n)
        {
            if (n < End)
            {
                int count = Math.Min(End - n, Text.Length);
                sb.Append(Text, Text.Length - count, count);
            }
        }
    }

    /// <summary>An opening tag such as a colour or bold tag.</summary>
    public sealed class OpenTag : Entry
    {
        internal OpenTag(int position, string text)
            : base(position, text)
        {
            int length = 0;
            while (1 + length < text.Length && char.IsLetterOrDigit(text[1 + length]))
            {
                length++;
            }
            NameLength = length;
        }

        /// <summary>The count of letters and digits after the "&lt;".</summary>
        public int NameLength { get; }

        internal bool Matches(CloseTag close)
        {
            // A tag carrying a value (a colour) matches the plain close tag of its name.
            int length = Math.Max(NameLength, close.Text.Length - 3);
            return string.CompareOrdinal(Text, 1, close.Text, 2, length) == 0;
        }

        internal override void AppendVisible(StringBuilder sb, int n)
        {
            if (Position < n)
            {
                sb.Append(Text);
            }
        }
    }

    /// <summary>A closing tag; it shows from the position of the open tag it closes.</summary>
    public sealed class CloseTag : Entry
    {
        internal CloseTag(string text)
            : base(-1, text)
        {
        }

        /// <summary>Whether an open tag has claimed this close tag.</summary>
        public bool IsBound { get; private set; }

        internal void Bind(OpenTag open)
        {
            Position = open.Position;
            IsBound = true;
        }

        internal override void AppendVisible(StringBuilder sb, int n)
        {
            if (Position < n)
            {
                sb.Append(Text);
            }
        }
    }
}
