using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

/// <summary>One visible UI node as scripted runs see it: rectangle in canvas units with the origin top left.</summary>
public sealed record UiElement(UiNode Node, string Path, string Type, string Text, UiRect Rect, bool Interactable)
{
    /// <summary>The centre in canvas units, origin top left.</summary>
    public Vector2 Centre => Rect.Center;
}

/// <summary>
/// The visible UI tree in drawing order (active nodes not clipped away by a mask), the texts as drawn, and the
/// stable tab-separated dump scripted runs write.
/// </summary>
public static class UiVisibleTree
{
    private static readonly JsonSerializerOptions JsonText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static List<UiElement> Elements(UiSystem ui)
    {
        ui.ForceLayout();
        var canvasHeight = UiSystem.CanvasSizeFor(ui.Host.ScreenWidth, ui.Host.ScreenHeight).Y;
        var list = new List<UiElement>();
        foreach (var layer in ui.Layers)
            Walk(layer, layer.Root, null, canvasHeight, list);
        return list;
    }

    private static void Walk(UiLayer layer, SceneObject obj, UiRect? clip, float canvasHeight, List<UiElement> list)
    {
        if (obj is not UiNode node || !node.ActiveInHierarchy)
            return;
        var r = node.Rect.Rect;
        var clippedAway = clip is { } c && !(r.Overlaps(c) || (r.Width == 0 || r.Height == 0) && c.Contains(r.Center));
        var mask = node.GetComponent<RectMask>() is { Enabled: true };
        if (clippedAway && mask)
            return;
        if (!clippedAway)
        {
            var topLeft = new UiRect(r.X, canvasHeight - r.YMax, r.Width, r.Height);
            list.Add(new UiElement(node, node.Path, TypeOf(node), ShownText(node), topLeft, IsInteractable(node)));
        }
        var inner = mask ? clip is { } outer ? outer.Intersect(r) : r : clip;
        foreach (var child in layer.DrawOrder(node))
            Walk(layer, child, inner, canvasHeight, list);
    }

    /// <summary>What a node shows as text: a drawn label's text without markup, or an input field's contents.</summary>
    public static string ShownText(UiNode node)
    {
        foreach (var comp in node.Components)
        {
            switch (comp)
            {
                case Label l when l.IsActiveAndEnabled && l.Color.W > 0:
                    return l.RichText ? DrawnText(l.Text) : l.Text;
                case InputField f when f.IsActiveAndEnabled:
                    return f.Text;
            }
        }
        return "";
    }

    // Markup removed, and runs drawn fully transparent (the typewriter's hidden rest) left out.
    private static string DrawnText(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var run in RichText.Parse(text))
        {
            if (run.Style.Color is not { W: <= 0 })
                sb.Append(run.Text);
        }
        return sb.ToString();
    }

    /// <summary>Whether the node itself takes clicks, presses or drags.</summary>
    public static bool IsInteractable(UiNode node)
    {
        foreach (var comp in node.Components)
        {
            if (comp is IPointerClickHandler or IPointerDownHandler or IDragHandler && comp.IsActiveAndEnabled && comp is not Selectable { Interactable: false })
                return true;
        }
        return false;
    }

    private static readonly Type[] TypeOrder =
    {
        typeof(InputField), typeof(Dropdown), typeof(Slider), typeof(Toggle), typeof(Scrollbar), typeof(Button),
        typeof(ScrollView), typeof(Label), typeof(Image), typeof(Panel),
    };

    private static string TypeOf(UiNode node)
    {
        foreach (var t in TypeOrder)
        {
            if (node.Components.Any(t.IsInstanceOfType))
                return t.Name;
        }
        var own = node.Components.FirstOrDefault(c => c is not LayoutGroup and not ContentSizeFitter and not LayoutElement and not RectMask);
        return own?.GetType().Name ?? "Node";
    }

    /// <summary>One line an element: path, type, text as a JSON string, x y w h (whole units), interactable or -.</summary>
    public static string Format(IEnumerable<UiElement> elements)
    {
        var sb = new StringBuilder();
        foreach (var e in elements)
        {
            sb.Append(e.Path).Append('\t').Append(e.Type).Append('\t').Append(JsonSerializer.Serialize(e.Text, JsonText)).Append('\t');
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{Math.Round(e.Rect.X)} {Math.Round(e.Rect.Y)} {Math.Round(e.Rect.Width)} {Math.Round(e.Rect.Height)}"));
            sb.Append('\t').Append(e.Interactable ? "interactable" : "-").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Whether a shown text equals a wanted one; line breaks and no-break spaces a layout added are ignored.</summary>
    public static bool TextMatches(string shown, string wanted)
    {
        if (shown == wanted)
            return true;
        static string Plain(string s) => s.Replace("\r", "").Replace("\n", "").Replace('\u00A0', ' ');
        return shown.Length > 0 && Plain(shown) == Plain(wanted);
    }

    /// <summary>Whether any visible node shows the text.</summary>
    public static bool Shows(IEnumerable<UiElement> elements, string text) => elements.Any(e => TextMatches(e.Text, text));

    /// <summary>
    /// The topmost interactable element whose text, or the text of a visible label inside it, equals TEXT and
    /// that the pointer reaches at its centre; null when none.
    /// </summary>
    public static UiElement? FindTapTarget(UiSystem ui, IReadOnlyList<UiElement> elements, string text)
    {
        var canvasHeight = UiSystem.CanvasSizeFor(ui.Host.ScreenWidth, ui.Host.ScreenHeight).Y;
        var showing = elements.Where(e => TextMatches(e.Text, text)).Select(e => e.Node).ToList();
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.Interactable || !showing.Any(n => IsSelfOrBelow(n, e.Node)))
                continue;
            var screen = ui.CanvasToScreen(new Vector2(e.Centre.X, canvasHeight - e.Centre.Y));
            var hit = ui.HitTest(screen);
            // The tap must land on this element (or on something inside it), not on a cover above it.
            for (SceneObject? o = hit; o != null; o = o.Parent)
            {
                if (o == e.Node)
                    return e;
            }
        }
        return null;
    }

    private static bool IsSelfOrBelow(SceneObject node, SceneObject ancestor)
    {
        for (var o = node; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }
}
