using System.Numerics;

namespace Quillon.Platform.Text;

/// <summary>How a text is laid out. Sizes are em sizes in the units of the box (pixels for a window).</summary>
public sealed record TextSettings
{
    public required FontStack Fonts { get; init; }

    public float FontSize { get; init; } = 14;

    /// <summary>Colour of text outside colour tags; components 0..1.</summary>
    public Vector4 Color { get; init; } = new(0, 0, 0, 1);

    /// <summary>Interpret markup tags; off draws them as text.</summary>
    public bool RichText { get; init; } = true;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public HorizontalOverflow HorizontalOverflow { get; init; } = HorizontalOverflow.Wrap;

    public VerticalOverflow VerticalOverflow { get; init; } = VerticalOverflow.Overflow;

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing { get; init; } = 1;

    /// <summary>Choose the largest whole size from MinSize to MaxSize at which the text fits its box.</summary>
    public bool BestFit { get; init; }

    public int MinSize { get; init; } = 10;

    public int MaxSize { get; init; } = 40;
}
