namespace Quillon.Platform.Text;

/// <summary>Character classes that line breaking needs.</summary>
public static class CharClass
{
    /// <summary>Breakable white space (not the no-break spaces).</summary>
    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Spaces and joiners that glue their neighbours together.</summary>
    public static bool IsNoBreak(int cp) => cp is 0xA0 or 0x202F or 0x2060 or 0xFEFF;

    /// <summary>Chinese, Japanese and Korean characters, between which a line may break.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF
            or >= 0x2E80 and <= 0x9FFF
            or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Whether a line may break between two neighbouring characters.</summary>
    public static bool BreakAllowed(int before, int after)
    {
        if (IsNoBreak(before) || IsNoBreak(after))
            return false;
        if (IsSpace(after))
            return false;
        if (IsSpace(before) || before == 0x200B)
            return true;
        return IsCjk(before) || IsCjk(after);
    }
}
