using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

/// <summary>Places the node's active children; the layout pass calls it per axis (0 x, 1 y).</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal List<UiNode> LayoutChildren(UiNode node)
    {
        var list = new List<UiNode>(node.Children.Count);
        foreach (var c in node.Children)
        {
            if (c is UiNode n && n.ActiveInHierarchy && n.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
                list.Add(n);
        }
        return list;
    }

    internal float AlignFactor(int axis) => axis == 0
        ? ChildAlignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1,
            _ => 0,
        }
        : ChildAlignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1,
            _ => 0,
        };

    internal float PaddingOn(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    internal float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    /// <summary>Sets the node's min, preferred and flexible sizes on an axis from its children's.</summary>
    internal abstract void Measure(UiNode node, List<UiNode> children, int axis, out float min, out float pref, out float flex);

    /// <summary>Writes the children's rectangles on an axis, from the node's top-left corner.</summary>
    internal abstract void Arrange(UiNode node, List<UiNode> children, int axis);

    internal static float Size(RectTransform r, int axis) => axis == 0 ? r.Rect.Width : r.Rect.Height;

    internal static void Place(RectTransform child, int axis, float posFromTopLeft, float size)
    {
        if (axis == 0)
            child.SetHorizontalFromTopLeft(posFromTopLeft, size);
        else
            child.SetVerticalFromTopLeft(posFromTopLeft, size);
    }
}
