namespace Quillon.Platform.UI;

/// <summary>Sizes the node itself to its minimum or preferred size along each axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;
}
