using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// A dialog panel reused for every dialog of its kind. Hidden until shown; registers its fixed labels
/// for localisation when it starts.
/// </summary>
public abstract class ModalView : Component
{
    private bool _visible;
    private bool _started;

    public bool Visible => _visible;

    /// <summary>The labels that hold a localisation key as their text.</summary>
    protected abstract IEnumerable<Label?> FixedLabels { get; }

    public void SetVisible(bool visible)
    {
        _visible = visible;
        SceneObject.SetActive(visible);
    }

    protected override void Start()
    {
        if (_started)
            return;
        _started = true;
        foreach (var label in FixedLabels)
            I18N.Register(label);
        SceneObject.SetActive(_visible);
    }

    /// <summary>The panel: a dimmer over the whole layer that takes the taps, and a centred window.</summary>
    internal static UiNode Frame(SceneObject parent, string name, float height)
    {
        var dim = Ui.Panel(parent, name, new Vector4(0, 0, 0, 0.6f));
        var window = Ui.Panel(dim.Node, "Window", new Vector4(0.97f, 0.97f, 0.97f, 1), 24);
        window.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, height));
        dim.Node.SetActive(false);
        return window.Node;
    }

    internal static Label Caption(UiNode window)
    {
        var l = Ui.Label(window, "Caption", "", 52, TextAnchor.MiddleCenter);
        l.RaycastTarget = false;
        l.Rect.AnchorMin = new Vector2(0, 1);
        l.Rect.AnchorMax = new Vector2(1, 1);
        l.Rect.OffsetMin = new Vector2(40, -120);
        l.Rect.OffsetMax = new Vector2(-40, -30);
        return l;
    }

    internal static Label Message(UiNode window, float top, float bottom)
    {
        var l = Ui.Label(window, "Message", "", 42, TextAnchor.MiddleCenter);
        l.RaycastTarget = false;
        l.Rect.Stretch(50, bottom, 50, top);
        return l;
    }

    /// <summary>A button whose label child is named "Text"; row 0 is the lowest.</summary>
    internal static Button Button(UiNode window, string name, string key, Action onClick, float x, float width, int row = 0)
    {
        var b = Ui.Button(window, name, key, onClick);
        b.GetComponent<Panel>()!.Color = new Vector4(0.3f, 0.45f, 0.75f, 1);
        var label = b.Node.Child("Label")!.GetComponent<Label>()!;
        label.Node.Name = "Text";
        label.Color = Ui.White;
        b.Rect.Place(new Vector2(0.5f, 0), new Vector2(x, 40 + row * 140), new Vector2(width, 110));
        return b;
    }

    internal static Label TextOf(Button b) => b.Node.Child("Text")!.GetComponent<Label>()!;
}
