/*
 * Assembles ready-made widgets under a given parent and returns the main component of each. Every
 * builder starts from Node, which creates a child stretched over its parent, then adjusts
 * rectangles, adds graphics and finally adds the control with references to its parts. The order
 * matters near the end of a builder: initial values are set once the parts are attached, so that
 * they show in them.
 */
using System.Numerics;
using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

/// <summary>Builders of the standard widgets, each a small tree of nodes with fixed child names.</summary>
public static class Ui
{
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = Vector4.Zero;

    /// <summary>An empty node filling its parent.</summary>
    public static UiNode Node(SceneObject parent, string name)
    {
        var n = new UiNode(name, parent);
        n.Rect.Stretch();
        return n;
    }

    /// <summary>
    /// AddComponent hands back the component it was given, so callers reach the new node through
    /// the result's Node.
    /// </summary>
    public static Panel Panel(SceneObject parent, string name, Vector4 color, float radius = 0) =>
        Node(parent, name).AddComponent(new Panel { Color = color, Radius = radius });

    public static Image Image(SceneObject parent, string name, IUiTexture? texture) =>
        Node(parent, name).AddComponent(new Image { Texture = texture });

    public static Label Label(SceneObject parent, string name, string text, float size = 40, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Node(parent, name).AddComponent(new Label { Text = text, FontSize = size, Alignment = alignment });

    /// <summary>A button: a panel background and a child "Label".</summary>
    public static Button Button(SceneObject parent, string name, string text, Action? onClick = null)
    {
        var bg = Panel(parent, name, new Vector4(0.9f, 0.9f, 0.9f, 1), 16);
        var label = Label(bg.Node, "Label", text);
        // Keeps the text from being a pointer target, leaving presses to the panel on the button's
        // own node.
        label.RaycastTarget = false;
        var b = bg.Node.AddComponent<Button>();
        if (onClick != null)
            b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a box "Background" with its "Checkmark" and a "Label".</summary>
    public static Toggle Toggle(SceneObject parent, string name, string text, ToggleGroup? group = null, bool isOn = false)
    {
        var node = Node(parent, name);
        var box = new UiNode("Background", node);
        box.Rect.AnchorMin = new Vector2(0, 0.5f);
        box.Rect.AnchorMax = new Vector2(0, 0.5f);
        // Puts a 60 by 60 box at the left edge, centred vertically: the offsets become (0, -30)
        // and (60, 30). Place also moves the pivot to the anchor.
        box.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60));
        box.AddComponent(new Panel { Color = White, Radius = 8 });
        var check = Panel(box, "Checkmark", Black, 4);
        check.Rect.Stretch(12, 12, 12, 12);
        var label = Label(node, "Label", text, 40, TextAnchor.MiddleLeft);
        // The left margin of 80 clears the 60 wide box and leaves a gap of 20.
        label.Rect.Stretch(80, 0, 0, 0);
        // Setting Group registers the toggle before its state is set, so starting it on silently
        // switches off the others in the group.
        var t = node.AddComponent(new Toggle { Checkmark = check.Node, Group = group });
        t.SetIsOnWithoutNotify(isOn);
        // A new toggle is already off, so the call above returns early for false and leaves the
        // check mark untouched; it has to be hidden here.
        check.Node.SetActive(isOn);
        return t;
    }

    /// <summary>A slider: a track panel with a "Fill" and a "Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, float value = 0)
    {
        var track = Panel(parent, name, new Vector4(0.7f, 0.7f, 0.7f, 1), 8);
        var fill = Panel(track.Node, "Fill", new Vector4(0.2f, 0.5f, 0.9f, 1), 8);
        fill.RaycastTarget = false;
        var handle = new UiNode("Handle", track.Node);
        // Both anchors share one x, so the offsets alone give the width of 40; vertically the
        // handle sticks out 10 beyond the track at each end. The slider later moves only the x
        // anchors.
        handle.Rect.AnchorMin = new Vector2(0, 0);
        handle.Rect.AnchorMax = new Vector2(0, 1);
        handle.Rect.OffsetMin = new Vector2(-20, -10);
        handle.Rect.OffsetMax = new Vector2(20, 10);
        handle.AddComponent(new Panel { Color = White, Radius = 20, RaycastTarget = false });
        var s = track.Node.AddComponent(new Slider { Fill = fill.Node, Handle = handle });
        // Needed even for 0: the fill was created stretched over the whole track, and this call
        // shrinks it to the value.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// A vertical scroll view: "Viewport" (clipping) holding "Content" (top-anchored, stacked children,
    /// sized to them) and a "Scrollbar" with its "Handle" on the right.
    /// </summary>
    public static ScrollView ScrollView(SceneObject parent, string name, float scrollbarWidth = 20)
    {
        var node = Node(parent, name);
        var viewport = new UiNode("Viewport", node);
        // Leaves a strip on the right as wide as the scroll bar, so content never lies under it.
        viewport.Rect.Stretch(0, 0, scrollbarWidth, 0);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent(new Panel { Color = Clear });
        var content = new UiNode("Content", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        // With the pivot on the top edge, the anchored y equals the scroll offset, and a change of
        // height grows the content downwards. At height 500 and offset 100 the vertical offsets
        // are -400 and 100.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.OffsetMin = content.Rect.OffsetMax = Vector2.Zero;
        content.AddComponent(new VerticalLayoutGroup { ChildForceExpandWidth = true });
        // The group above stacks the children and supplies the preferred height, which this fitter
        // applies to the content; ScrollView derives its range from that height.
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var bar = new UiNode("Scrollbar", node);
        bar.Rect.AnchorMin = new Vector2(1, 0);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.OffsetMin = new Vector2(-scrollbarWidth, 0);
        bar.Rect.OffsetMax = Vector2.Zero;
        bar.AddComponent(new Panel { Color = new Vector4(0.85f, 0.85f, 0.85f, 1) });
        var handle = new UiNode("Handle", bar);
        // The scroll bar writes only the handle's anchors, so any offset left here would shift or
        // resize it against the track.
        handle.Rect.OffsetMin = handle.Rect.OffsetMax = Vector2.Zero;
        handle.AddComponent(new Panel { Color = new Vector4(0.5f, 0.5f, 0.5f, 1), Radius = scrollbarWidth / 2, RaycastTarget = false });
        var scrollbar = bar.AddComponent(new Scrollbar { Handle = handle });
        var sv = node.AddComponent(new ScrollView { Viewport = viewport, Content = content });
        // Assigned once viewport and content are known, because the setter syncs the bar at once
        // and that sync does nothing while either is null.
        sv.Scrollbar = scrollbar;
        return sv;
    }

    /// <summary>A dropdown: a panel with a caption "Label".</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options)
    {
        var bg = Panel(parent, name, White, 12);
        var caption = Label(bg.Node, "Label", "", 40, TextAnchor.MiddleLeft);
        caption.Rect.Stretch(20, 0, 20, 0);
        caption.RaycastTarget = false;
        // Option texts are data, so they are shown without rich text.
        caption.RichText = false;
        var d = bg.Node.AddComponent(new Dropdown { Caption = caption });
        // The caption is attached first, so it is in place when the options arrive.
        d.SetOptions(options);
        return d;
    }

    /// <summary>An input field: a panel with a "Text" label and a "Placeholder" label.</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "")
    {
        var bg = Panel(parent, name, White, 12);
        var text = Label(bg.Node, "Text", "", 40, TextAnchor.MiddleLeft);
        text.Rect.Stretch(20, 0, 20, 0);
        text.RaycastTarget = false;
        text.RichText = false;
        // Long input runs on past the label's width instead of wrapping.
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        var ph = Label(bg.Node, "Placeholder", placeholder, 40, TextAnchor.MiddleLeft);
        ph.Rect.Stretch(20, 0, 20, 0);
        ph.RaycastTarget = false;
        ph.Color = new Vector4(0.5f, 0.5f, 0.5f, 1);
        // The field gets the text as a label but the placeholder only as a node.
        return bg.Node.AddComponent(new InputField { TextLabel = text, Placeholder = ph.Node });
    }
}
