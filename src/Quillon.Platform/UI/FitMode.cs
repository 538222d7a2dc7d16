/*
 * Picks per axis which measured size, if any, ContentSizeFitter applies.
 */
namespace Quillon.Platform.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
