namespace Quillon.Platform.UI;

/// <summary>Clips drawing and hit testing of the node's descendants to its rectangle.</summary>
public sealed class RectMask : Component
{
}
