namespace Quillon.Platform.Text;

/// <summary>What a line wider than its box does.</summary>
public enum HorizontalOverflow
{
    /// <summary>Breaks into more lines.</summary>
    Wrap,

    /// <summary>Runs past the box's edge.</summary>
    Overflow,
}
