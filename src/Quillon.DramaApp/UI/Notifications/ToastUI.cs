/*
 * Builds a notification bar at the top of the loading layer and counts down the time it stays up.
 * Build makes it hidden, Show fills the labels and starts the countdown, and Update runs it down
 * and calls Hide, as a tap does. There is no queue, so a new Show replaces the text on display.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A notification shown inside the window, at the top, for a few seconds; a tap puts it away.</summary>
public sealed class ToastUI : Component
{
    public const string NodeName = "Toast";
    public const float Seconds = 6;

    public Label _title = null!;
    public Label _text = null!;
    private double _left;

    /// <summary>
    /// One slot per thread: the first bar built there takes it and keeps it until destroyed.
    /// </summary>
    [ThreadStatic]
    private static ToastUI? s_current;

    public static ToastUI? Current => s_current;

    protected override void OnDestroy()
    {
        // A later bar that did not get the slot must not empty it for the one that holds it.
        if (s_current == this)
            s_current = null;
    }

    public static ToastUI Build(UiSystem ui)
    {
        var panel = Ui.Panel(ui[UiLayerId.Loading].Root, NodeName, new Vector4(0.12f, 0.14f, 0.2f, 0.95f), 24);
        panel.Rect.AnchorMin = new Vector2(0, 1);
        panel.Rect.AnchorMax = new Vector2(1, 1);
        panel.Rect.OffsetMin = new Vector2(30, -250);
        panel.Rect.OffsetMax = new Vector2(-30, -30);
        var toast = panel.Node.AddComponent<ToastUI>();
        var stripe = Ui.Panel(panel.Node, "Stripe", new Vector4(0, 0.86f, 1, 1), 8);
        stripe.Rect.Stretch(0, 0, 1000, 0);
        stripe.Rect.AnchorMax = new Vector2(0, 1);
        stripe.Rect.OffsetMax = new Vector2(16, 0);
        stripe.RaycastTarget = false;
        toast._title = Ui.Label(panel.Node, "Title", "", 44, TextAnchor.MiddleLeft);
        toast._title.Rect.Stretch(50, 110, 30, 20);
        toast._title.Color = Ui.White;
        toast._title.RaycastTarget = false;
        toast._text = Ui.Label(panel.Node, "Text", "", 36, TextAnchor.MiddleLeft);
        toast._text.Rect.Stretch(50, 20, 30, 110);
        toast._text.Color = new Vector4(0.85f, 0.88f, 0.95f, 1);
        toast._text.RaycastTarget = false;
        panel.Node.AddComponent<Button>().OnClick.AddListener(toast.Hide);
        panel.Node.SetActive(false);
        s_current ??= toast;
        return toast;
    }

    public void Show(string title, string text)
    {
        _title.Text = title;
        _text.Text = text;
        // A repeated Show starts again from the full 6 seconds instead of adding to what is left.
        _left = Seconds;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Update()
    {
        // Without a host each update counts as 1/30 second, so about 180 updates make up the 6
        // seconds.
        _left -= Host.Current?.Clock.RealDeltaTime ?? 1f / 30;
        if (_left <= 0)
            Hide();
    }
}
