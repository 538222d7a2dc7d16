/*
 * Builds the save text in a single StringBuilder passed along a chain of private helpers. Write
 * fixes the member order; Member puts the comma, name and colon, and Value or Map must follow at
 * once to complete the pair. Names, keys and texts all pass through Quoted, the one place where
 * escaping happens.
 */
using System.Globalization;
using System.Text;

namespace Quillon.Player.Legacy;

/// <summary>
/// The "data" text of a progress save: the application save as one JSON object, members in declared order,
/// nulls written, no white space, non-ASCII text as is. Only quotes, backslashes, control characters and
/// unpaired surrogates are escaped, so any reader gets back exactly the strings that went in.
/// </summary>
public static class SaveDataJson
{
    public static string Write(
        string? nickName,
        string? episodeId,
        string? chapterId,
        string? commandId,
        IEnumerable<KeyValuePair<string, string?>>? variables,
        IEnumerable<KeyValuePair<string, string?>>? variablesInit)
    {
        var sb = new StringBuilder(128);
        sb.Append('{');
        Member(sb, "nickName", first: true).Value(nickName);
        Member(sb, "episodeId").Value(episodeId);
        Member(sb, "chapterId").Value(chapterId);
        Member(sb, "commandId").Value(commandId);
        Member(sb, "variables").Map(variables);
        Member(sb, "variablesInit").Map(variablesInit);
        sb.Append('}');
        return sb.ToString();
    }

    private static StringBuilder Member(StringBuilder sb, string name, bool first = false)
    {
        if (!first)
            sb.Append(',');
        return sb.Quoted(name).Append(':');
    }

    private static void Value(this StringBuilder sb, string? text)
    {
        if (text is null)
            sb.Append("null");
        else
            sb.Quoted(text);
    }

    /// <summary>
    /// A null map and an empty one stay distinct: null is written as null, an empty map as {}.
    /// Entries keep the order of the sequence, and a repeated key is written again, not merged.
    /// </summary>
    private static void Map(this StringBuilder sb, IEnumerable<KeyValuePair<string, string?>>? map)
    {
        if (map is null)
        {
            sb.Append("null");
            return;
        }
        sb.Append('{');
        var first = true;
        foreach (var (key, value) in map)
        {
            if (!first)
                sb.Append(',');
            first = false;
            sb.Quoted(key).Append(':').Value(value);
        }
        sb.Append('}');
    }

    private static StringBuilder Quoted(this StringBuilder sb, string text)
    {
        sb.Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                default:
                    if (c < ' ' || (char.IsSurrogate(c) && !IsPaired(text, i)))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else if (char.IsHighSurrogate(c))
                        sb.Append(c).Append(text[++i]);
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.Append('"');
    }

    /// <summary>
    /// True only at the high half of a pair. Quoted consumes the low half together with the high
    /// one, so a low surrogate it meets at i is unpaired. The length test covers a high surrogate
    /// at the end of the text.
    /// </summary>
    private static bool IsPaired(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
}
