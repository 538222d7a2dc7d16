using System.Text;

namespace Quillon.Player;

/// <summary>Wraps CJK text at a fixed number of characters without starting a line with punctuation.</summary>
public static class JpLineSplitter
{
    /// <summary>The zero-width space that marks break points in stored texts; removed before wrapping.</summary>
    public const char Marker = '\u200B';

    private const string NoBreakBefore = "っ？！。、…：；）°ー〜";

    /// <summary>The text with a line feed inserted at most every <paramref name="max"/> characters.</summary>
    public static string WrapLines(string? text, int max)
    {
        if (string.IsNullOrEmpty(text) || max < 1)
        {
            return text ?? "";
        }
        var sb = new StringBuilder(text.Length + text.Length / Math.Max(max, 1) + 4);
        try
        {
            foreach (char c in text)
            {
                if (c != Marker && c != '\r' && c != '\n')
                {
                    sb.Append(c);
                }
            }
            sb.Replace("...", "…");

            int s = 0;
            while (s + max < sb.Length)
            {
                int i = max;
                while (i >= 1 && !CanBreakBefore(sb, s + i))
                {
                    i--;
                }
                // no break point in the first half (or none at all): cut at the maximum
                if (i < 1 || i < max / 2)
                {
                    i = max;
                    // Never cut a character in two.
                    if (char.IsLowSurrogate(sb[s + i]))
                    {
                        i = i > 1 ? i - 1 : i + 1;
                    }
                }
                if (s + i >= sb.Length)
                {
                    break;
                }
                sb.Insert(s + i, '\n');
                s += i + 1;
            }
        }
        catch (Exception ex)
        {
            Quillon.Platform.Log.Warning("JpLineSplitter: wrapping stopped: " + ex.Message);
        }
        return sb.ToString();
    }

    /// <summary>Whether most of the letters of the text are CJK.</summary>
    public static bool IsMostlyJapanese(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        int cjk = 0;
        int other = 0;
        foreach (char c in text)
        {
            if (c < '\u0021' || c == Marker || char.IsSeparator(c) || char.IsNumber(c) || char.IsPunctuation(c))
            {
                continue;
            }
            if (c is (>= '\u4E00' and <= '\u9FBF') or (>= '\u3000' and <= '\u30FF') or (>= '\uFF00' and <= '\uFFEF'))
            {
                cjk++;
            }
            else
            {
                other++;
            }
        }
        return other < 2 * cjk;
    }

    private static bool CanBreakBefore(StringBuilder sb, int index)
    {
        char c = sb[index];
        return !char.IsPunctuation(c) && NoBreakBefore.IndexOf(c) < 0 && !char.IsLowSurrogate(c);
    }
}
