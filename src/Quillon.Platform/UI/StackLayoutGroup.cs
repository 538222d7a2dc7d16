/*
 * Lays children out in a row or column, with the subclass choosing the direction through MainAxis.
 * Measure combines the children's sizes into the group's own, and Arrange later divides the
 * group's actual size among them; both read each child through Sizes. The children's layout
 * scratch must be filled before Measure runs on an axis, and the node's own Rect must be current
 * on that axis before Arrange.
 */
namespace Quillon.Platform.UI;

/// <summary>Children one after another along an axis, with spacing, sized by their preferred and flexible sizes.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; } = true;

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    internal abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// Preferred is raised to at least the minimum, so callers can rely on min &lt;= pref.
    /// </summary>
    private static void Sizes(RectTransform r, int axis, bool control, out float min, out float pref, out float flex)
    {
        if (axis == 0)
        {
            min = r.MinW;
            pref = Math.Max(r.MinW, r.PrefW);
            flex = r.FlexW;
        }
        else
        {
            min = r.MinH;
            pref = Math.Max(r.MinH, r.PrefH);
            flex = r.FlexH;
        }
        // With coinciding anchors SizeDelta is the whole size; otherwise the size depends on the
        // parent, so the rectangle from the last layout is used.
        if (!control)
        {
            // A child whose size the group does not set counts with its own size.
            var own = r.AnchorMin == r.AnchorMax ? (axis == 0 ? r.SizeDelta.X : r.SizeDelta.Y) : Size(r, axis);
            min = pref = own;
            flex = 0;
        }
    }

    internal override void Measure(UiNode node, List<UiNode> children, int axis, out float min, out float pref, out float flex)
    {
        min = pref = flex = 0;
        // Sizes add up along the main axis; across it the largest child decides.
        var along = axis == MainAxis;
        foreach (var c in children)
        {
            Sizes(c.Rect, axis, Control(axis), out var cmin, out var cpref, out var cflex);
            if (along)
            {
                min += cmin;
                pref += cpref;
                flex += cflex;
            }
            else
            {
                min = Math.Max(min, cmin);
                pref = Math.Max(pref, cpref);
                flex = Math.Max(flex, cflex);
            }
        }
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        min += PaddingOn(axis);
        pref += PaddingOn(axis);
    }

    internal override void Arrange(UiNode node, List<UiNode> children, int axis)
    {
        if (children.Count == 0)
            return;
        var inner = Size(node.Rect, axis) - PaddingOn(axis);
        var start = PaddingStart(axis);
        var control = Control(axis);
        var expand = Expand(axis);
        var align = AlignFactor(axis);
        if (axis != MainAxis)
        {
            foreach (var c in children)
            {
                Sizes(c.Rect, axis, control, out var min, out var pref, out var flex);
                // An uncontrolled child keeps its own size, and an expanding or flexible one fills
                // the group. Any other takes the room between its limits: with minimum 20 and
                // preferred 80, an inner size of 50 gives 50 and 200 gives 80.
                var size = !control ? pref : (expand || flex > 0) ? Math.Max(min, inner) : Math.Clamp(inner, min, Math.Max(min, pref));
                Place(c.Rect, axis, start + (inner - size) * align, size);
            }
            return;
        }
        var n = children.Count;
        var sizes = new float[n];
        var mins = new float[n];
        var flexes = new float[n];
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        for (var i = 0; i < n; i++)
        {
            Sizes(children[i].Rect, axis, control, out mins[i], out sizes[i], out flexes[i]);
            // Forced expansion gives a child a weight of at least 1; a larger flexible size still
            // earns a larger share.
            if (control && expand)
                flexes[i] = Math.Max(flexes[i], 1);
            sumMin += mins[i];
            sumPref += sizes[i];
            sumFlex += flexes[i];
        }
        var room = inner - Spacing * (n - 1);
        if (control)
        {
            if (room > sumPref && sumFlex > 0)
            {
                // Spare room is split by weight: preferred 50 and 50 in a room of 160 with weights
                // 1 and 2 become 70 and 90.
                var extra = room - sumPref;
                for (var i = 0; i < n; i++)
                    sizes[i] += extra * flexes[i] / sumFlex;
            }
            else if (room < sumPref)
            {
                // Short of room, sizes fall from preferred towards minimum together.
                var t = sumPref > sumMin ? Math.Clamp((room - sumMin) / (sumPref - sumMin), 0, 1) : 0;
                // Minimums 20 and 40 with preferred 60 and 100 in a room of 110 give t = 0.5, so
                // 40 and 70. Below the sum of minimums t is 0 and the children overflow.
                for (var i = 0; i < n; i++)
                    sizes[i] = mins[i] + (sizes[i] - mins[i]) * t;
            }
        }
        var total = sizes.Sum() + Spacing * (n - 1);
        // Alignment only matters when room is left over; overflowing children start at the padding
        // and run past the far end.
        var pos = start + Math.Max(0, inner - total) * align;
        for (var i = 0; i < n; i++)
        {
            Place(children[i].Rect, axis, pos, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }
}
