namespace Quillon.Player.UI;

public static class StringExtension
{
    /// <summary>The text with every space (U+0020) made a no-break space (U+00A0), so a short UI text never breaks there.</summary>
    public static string NoBreakSpaces(this string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : text.Replace(' ', '\u00A0');
}
