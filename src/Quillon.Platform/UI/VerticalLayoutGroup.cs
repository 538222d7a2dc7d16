namespace Quillon.Platform.UI;

/// <summary>Children stacked from top to bottom.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    internal override int MainAxis => 1;
}
