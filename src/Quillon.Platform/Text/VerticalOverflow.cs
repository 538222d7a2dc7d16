namespace Quillon.Platform.Text;

/// <summary>What lines below the box's bottom do.</summary>
public enum VerticalOverflow
{
    /// <summary>Lines that do not fit whole are dropped.</summary>
    Truncate,

    /// <summary>Lines run past the box's bottom.</summary>
    Overflow,
}
