namespace Quillon.Platform.UI;

/// <summary>A component that tells layout groups and fitters its sizes along an axis (0 x, 1 y).</summary>
internal interface ILayoutSource
{
    /// <summary>Width is the node's current width, which a height may depend on.</summary>
    void Measure(int axis, float width, out float min, out float pref, out float flex);
}
