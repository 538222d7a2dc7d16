namespace Quillon.Player.UI;

public static class StringExtension
{
    /// <summary>The text with every space (U+0020) made a no-break space (U+00A0), so a short UI text never breaks there.</summary>
    public static string NoBreakSpaces(this string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : text.Replace(' ', '\u00A0');

    /// <summary>
    /// A translated format text with its arguments; a text that is no valid format (it comes from the server)
    /// only has its "{0}" replaced by the first argument.
    /// </summary>
    public static string FormatText(string? format, params object?[] args)
    {
        format ??= "";
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return args.Length > 0 ? format.Replace("{0}", Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) : format;
        }
    }
}
