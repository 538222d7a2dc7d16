/*
 * Lays out the active nodes under a layer root in two rounds, one for each axis. Measure stores
 * minimum, preferred and flexible sizes on the RectTransforms, and Arrange turns these, with
 * anchors and offsets, into Rect. The rounds share no other state, so their order matters.
 * Inactive nodes are skipped and keep their earlier values.
 */
namespace Quillon.Platform.UI;

/// <summary>
/// The rect layout: widths first (sizes measured bottom-up, rectangles set top-down), then heights, so a
/// wrapped label's height can depend on the width it was given.
/// </summary>
internal static class UiLayoutEngine
{
    public static void Layout(UiNode root, UiRect canvas)
    {
        if (!root.ActiveInHierarchy)
            return;
        for (var axis = 0; axis < 2; axis++)
        {
            Measure(root, axis);
            Arrange(root, canvas, axis);
        }
    }

    private static void Measure(UiNode node, int axis)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Children go first, so their sizes on this axis are stored before a group on this
            // node is measured.
            if (children[i] is UiNode c && c.ActiveInHierarchy)
                Measure(c, axis);
        }
        float min = 0, pref = 0, flex = 0;
        var r = node.Rect;
        var group = Active<LayoutGroup>(node);
        // An enabled group decides the sizes alone; other layout sources on the same node are then
        // not asked.
        if (group != null)
            group.Measure(node, group.LayoutChildren(node), axis, out min, out pref, out flex);
        else
        {
            foreach (var comp in node.Components)
            {
                if (comp is ILayoutSource src && comp.IsActiveAndEnabled)
                {
                    // In the height round this width is the one Arrange has just set; in the width
                    // round it is still left from the previous layout.
                    src.Measure(axis, r.Rect.Width, out var m, out var p, out var f);
                    min = Math.Max(min, m);
                    pref = Math.Max(pref, p);
                    flex = Math.Max(flex, f);
                }
            }
        }
        // Values of zero or more replace the measured ones, and negative ones leave them: with 120
        // measured, a preferred width of 0 gives 0 and -1 keeps 120.
        if (Active<LayoutElement>(node) is { } e)
        {
            if ((axis == 0 ? e.MinWidth : e.MinHeight) is >= 0 and var m)
                min = m;
            if ((axis == 0 ? e.PreferredWidth : e.PreferredHeight) is >= 0 and var p)
                pref = p;
            if ((axis == 0 ? e.FlexibleWidth : e.FlexibleHeight) is >= 0 and var f)
                flex = f;
        }
        if (axis == 0)
            (r.MinW, r.PrefW, r.FlexW) = (min, pref, flex);
        else
            (r.MinH, r.PrefH, r.FlexH) = (min, pref, flex);
    }

    private static void Arrange(UiNode node, UiRect parent, int axis)
    {
        var r = node.Rect;
        if (Active<ContentSizeFitter>(node) is { } fitter && fitter.Fit(axis) != FitMode.Unconstrained)
        {
            // A preferred fit never goes below the minimum: minimum 50 and preferred 30 give 50.
            var size = fitter.Fit(axis) == FitMode.MinSize
                ? (axis == 0 ? r.MinW : r.MinH)
                : Math.Max(axis == 0 ? r.MinW : r.MinH, axis == 0 ? r.PrefW : r.PrefH);
            // This comes before the edges are computed, so anchors or offsets it changes count in
            // this round.
            r.SetSizeOnAxis(axis, size, axis == 0 ? parent.Width : parent.Height);
        }
        var rect = r.Rect;
        if (node is UiLayerRoot)
            rect = axis == 0 ? rect with { X = parent.X, Width = parent.Width } : rect with { Y = parent.Y, Height = parent.Height };
        else if (axis == 0)
        {
            // With a parent at 100 of width 400, anchors 0 and 1 and offsets 20 and -20, the edges
            // are 120 and 480.
            var x0 = parent.X + r.AnchorMin.X * parent.Width + r.OffsetMin.X;
            var x1 = parent.X + r.AnchorMax.X * parent.Width + r.OffsetMax.X;
            rect = rect with { X = x0, Width = x1 - x0 };
        }
        else
        {
            var y0 = parent.Y + r.AnchorMin.Y * parent.Height + r.OffsetMin.Y;
            var y1 = parent.Y + r.AnchorMax.Y * parent.Height + r.OffsetMax.Y;
            rect = rect with { Y = y0, Height = y1 - y0 };
        }
        r.Rect = rect;
        var group = Active<LayoutGroup>(node);
        // The group places its children before the loop below reads their anchors and offsets.
        group?.Arrange(node, group.LayoutChildren(node), axis);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is UiNode c && c.ActiveInHierarchy)
                Arrange(c, rect, axis);
        }
    }

    /// <summary>
    /// The first enabled match wins; callers have already checked that the node is active.
    /// </summary>
    private static T? Active<T>(UiNode node) where T : Component
    {
        foreach (var c in node.Components)
        {
            if (c is T t && t.Enabled && !t.IsDestroyed)
                return t;
        }
        return null;
    }
}
