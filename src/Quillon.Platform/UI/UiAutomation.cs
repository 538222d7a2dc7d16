using System.Globalization;
using System.Text;

namespace Quillon.Platform.UI;

/// <summary>What screen tests use: a text dump of the tree and clicks by path through real input.</summary>
public static class UiAutomation
{
    /// <summary>
    /// One line per node of the visible layers, depth first in drawing order: path, active or inactive,
    /// rectangle in window pixels (x, y of the lower-left corner, y up; width, height) and the node's
    /// text and control state. Children of inactive nodes are left out.
    /// </summary>
    public static string Dump(this UiSystem ui, UiLayerId? only = null)
    {
        var sb = new StringBuilder();
        foreach (var layer in ui.Layers)
        {
            if (only is null || only == layer.Id)
                DumpNode(ui, layer, layer.Root, sb);
        }
        return sb.ToString();
    }

    private static void DumpNode(UiSystem ui, UiLayer layer, SceneObject obj, StringBuilder sb)
    {
        if (obj is not UiNode node)
            return;
        var s = ui.ScaleFactor;
        var r = node.Rect.Rect;
        var px = new UiRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        sb.Append(node.Path).Append(node.ActiveInHierarchy ? " active " : " inactive ").Append(px);
        foreach (var c in node.Components)
        {
            switch (c)
            {
                case Label l:
                    sb.Append(" text=\"").Append(l.Text.Replace("\n", "\\n")).Append('"');
                    break;
                case Toggle t:
                    sb.Append(t.IsOn ? " on" : " off");
                    break;
                case Slider sl:
                    sb.Append(" value=").Append(sl.Value.ToString("0.###", CultureInfo.InvariantCulture));
                    break;
                case Dropdown d:
                    sb.Append(" index=").Append(d.Value.ToString(CultureInfo.InvariantCulture));
                    break;
                case InputField f:
                    sb.Append(" input=\"").Append(f.Text).Append('"');
                    break;
                case ScrollView sv:
                    sb.Append(" scroll=").Append(sv.NormalizedPosition.ToString("0.###", CultureInfo.InvariantCulture));
                    break;
                case Selectable { Interactable: false }:
                    sb.Append(" disabled");
                    break;
            }
        }
        sb.Append('\n');
        if (!node.ActiveInHierarchy)
            return;
        foreach (var child in layer.DrawOrder(node))
            DumpNode(ui, layer, child, sb);
    }

    /// <summary>
    /// Taps the centre of a node through scripted input and runs the two frames of the tap. Throws when
    /// the node is missing, inactive, or covered by another node at that point.
    /// </summary>
    public static void Click(this HeadlessHost host, string path)
    {
        var ui = UiSystem.For(host);
        ui.ForceLayout();
        var node = ui.Find(path) ?? throw new InvalidOperationException($"no UI node at '{path}'{Nearest(ui, path)}");
        if (!node.ActiveInHierarchy)
            throw new InvalidOperationException($"UI node '{path}' is inactive");
        var centre = ui.CanvasToScreen(node.Rect.Rect.Center);
        var hit = ui.HitTest(centre);
        var reaches = false;
        for (SceneObject? o = hit; o != null; o = o.Parent)
            reaches |= o == node;
        for (SceneObject? o = node; o != null && !reaches; o = o.Parent)
            reaches |= o == hit;
        if (!reaches)
            throw new InvalidOperationException($"UI node '{path}' is covered at its centre by '{hit?.Path ?? "nothing that takes the pointer"}'");
        host.Script.Tap(centre.X, centre.Y);
        host.Step(2);
    }

    private static string Nearest(UiSystem ui, string path)
    {
        var parts = path.Split('/');
        for (var n = parts.Length - 1; n > 0; n--)
        {
            var prefix = string.Join('/', parts.Take(n));
            if (ui.Find(prefix) is { } found)
            {
                var names = string.Join(", ", found.Children.Select(c => c.Name));
                return $"; '{prefix}' has children: {names}";
            }
        }
        return "";
    }
}
