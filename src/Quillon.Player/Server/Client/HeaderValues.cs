namespace Quillon.Player.Legacy;

/// <summary>Keeps request header values to printable ASCII so no value can add or split a header.</summary>
internal static class HeaderValues
{
    /// <summary>The value itself when every character is printable ASCII, else the value URL-escaped; none becomes an empty text.</summary>
    public static string Safe(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return "";
        foreach (var c in value)
        {
            if (c < 0x20 || c > 0x7e)
                return Uri.EscapeDataString(value);
        }
        return value;
    }

    public static bool IsToken(string name)
    {
        if (name.Length == 0)
            return false;
        foreach (var c in name)
        {
            if (c <= 0x20 || c >= 0x7f || "()<>@,;:\\\"/[]?={}".Contains(c, StringComparison.Ordinal))
                return false;
        }
        return true;
    }
}
