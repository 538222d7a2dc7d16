namespace Quillon.Platform.UI;

/// <summary>Children in a row from left to right.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    internal override int MainAxis => 0;
}
