/*
 * Turns inline markup into a flat list of runs, each holding plain text and one style, and parses
 * the colours used in it. Parse scans for tags and hands each candidate to Apply, which changes
 * the open-tag state or rejects the tag so that it stays as text. That state is two counters for
 * bold and italic and two stacks for size and colour, so tags nest within their kind but need not
 * close in order across kinds. ToPlainText joins the runs of Parse, so both agree on what counts
 * as a tag.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillon.Platform.Text;

/// <summary>
/// Inline markup: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB|#RRGGBBAA|name&gt; and their closers.
/// Any other tag, and a closer with nothing open, is ordinary text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, unlike the tag names themselves, which Apply matches exactly.
    /// </summary>
    private static readonly Dictionary<string, Vector4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Rgb(0x000000), ["white"] = Rgb(0xFFFFFF), ["red"] = Rgb(0xFF0000),
        ["green"] = Rgb(0x008000), ["lime"] = Rgb(0x00FF00), ["blue"] = Rgb(0x0000FF),
        ["yellow"] = Rgb(0xFFFF00), ["cyan"] = Rgb(0x00FFFF), ["aqua"] = Rgb(0x00FFFF),
        ["magenta"] = Rgb(0xFF00FF), ["fuchsia"] = Rgb(0xFF00FF), ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080), ["silver"] = Rgb(0xC0C0C0), ["orange"] = Rgb(0xFFA500),
        ["purple"] = Rgb(0x800080), ["brown"] = Rgb(0xA52A2A), ["maroon"] = Rgb(0x800000),
        ["navy"] = Rgb(0x000080), ["olive"] = Rgb(0x808000), ["teal"] = Rgb(0x008080),
        ["darkblue"] = Rgb(0x0000A0), ["lightblue"] = Rgb(0xADD8E6),
    };

    /// <summary>Splits marked-up text into styled runs.</summary>
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        int bold = 0, italic = 0;
        var sizes = new Stack<float>();
        var colors = new Stack<Vector4>();
        // The innermost open size and colour win; with none open they stay null, and the label's
        // own value applies.
        RunStyle Current() => new(bold > 0, italic > 0, sizes.Count > 0 ? sizes.Peek() : null, colors.Count > 0 ? colors.Peek() : null);
        var style = Current();

        void Flush()
        {
            // Adjacent tags leave nothing between them, and no empty run is emitted for that.
            if (sb.Length == 0)
                return;
            runs.Add(new TextRun(sb.ToString(), style));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            // A '<' with no '>' anywhere after it can't start a tag and is kept as text.
            var close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(c);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (!Apply(tag, ref bold, ref italic, sizes, colors))
            {
                // Only the '<' is taken as text and scanning resumes right behind it, so a real
                // tag further in is still found: in "<<b>" the first candidate "<b" is rejected,
                // then "<b>" is recognised.
                sb.Append(c);
                i++;
                continue;
            }
            i = close + 1;
            var next = Current();
            // A tag that leaves the style as it was, such as a second <b> inside the first,
            // doesn't split the run.
            if (next != style)
            {
                // Flush reads the captured style, so it has to run before the style is replaced;
                // otherwise the text gathered so far would take the new one.
                Flush();
                style = next;
            }
        }
        Flush();
        return runs;
    }

    /// <summary>The text with its recognised tags removed.</summary>
    public static string ToPlainText(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text))
            sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name into 0..1 components.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Vector4 color)
    {
        color = default;
        // One pair of matching quotes around the value is dropped.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0])
            s = s[1..^1];
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            // AllowHexSpecifier admits digits only, so signs and blanks fail here, as does a value
            // too large for 32 bits.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                return false;
            switch (hex.Length)
            {
                case 3:
                    // Dividing a digit by 15 equals doubling it: in "#F80" the 8 gives 8 / 15, the
                    // same as 0x88 / 255.
                    color = new Vector4(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f, 1);
                    return true;
                case 6:
                    color = Rgb((int)v);
                    return true;
                case 8:
                    // Alpha is the last byte, while the shorter forms are opaque.
                    color = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                default:
                    return false;
            }
        }
        return Named.TryGetValue(s.ToString(), out color);
    }

    /// <summary>
    /// Returns false without touching the counters or stacks, which lets Parse treat the tag as
    /// ordinary text. Matching is case-sensitive and takes no spaces: "&lt;B&gt;" is text.
    /// </summary>
    private static bool Apply(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<float> sizes, Stack<Vector4> colors)
    {
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "i":
                italic++;
                return true;
            case "/b":
                if (bold == 0)
                    return false;
                bold--;
                return true;
            case "/i":
                if (italic == 0)
                    return false;
                italic--;
                return true;
            case "/size":
                // Drops the innermost size, so the enclosing one applies again; with none open
                // TryPop returns false and the closer stays as text.
                return sizes.TryPop(out _);
            case "/color":
                return colors.TryPop(out _);
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..];
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
                v = v[1..^1];
            // Written as !(size > 0) so that NaN is refused along with zero and negative sizes;
            // the upper limit also stops infinity.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 10000)
                return false;
            sizes.Push(size);
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!TryParseColor(tag[6..], out var c))
                return false;
            colors.Push(c);
            return true;
        }
        return false;
    }

    private static Vector4 Rgb(int v) => new(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1);
}
