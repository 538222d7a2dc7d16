/*
 * Stacks a clickable "On" node over a grey "Off" node that carries a countdown label. Setting the
 * timer chooses which of them shows, and the label's finish callback later brings "On" up. The
 * root is built hidden, so a caller must also make it visible.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The rewarded-video button: usable once its countdown is over.</summary>
public sealed class VideoAdsBtnUI : Component
{
    public UiNode _on = null!;
    public UiNode _off = null!;
    public CountdownLabelUI _counter = null!;

    public Action? PressAction { get; set; }

    public static VideoAdsBtnUI Build(SceneObject parent)
    {
        var root = Ui.Node(parent, "VideoBtn");
        var button = root.AddComponent<VideoAdsBtnUI>();
        // the waiting look stays under the usable one when the countdown ends
        var off = Ui.Panel(root, "Off", new Vector4(0.5f, 0.5f, 0.5f, 1), 16);
        button._off = off.Node;
        button._counter = CountdownLabelUI.Build(off.Node, "Counter", 30);
        var on = Ui.Button(root, "On", "▶", button.OnPressed);
        on.GetComponent<Panel>()!.Color = new Vector4(0.95f, 0.7f, 0.2f, 1);
        button._on = on.Node;
        root.SetActive(false);
        return button;
    }

    public int Timer
    {
        set
        {
            // With 30, "On" hides and "Off" shows; with 0 the reverse. If "Off" was inactive, this
            // only stores the end time, and activating it below starts the count through the
            // label's OnEnable.
            _counter.Timer = value;
            _counter.OnFinished = () => _on.SetActive(true);
            _on.SetActive(value < 1);
            _off.SetActive(value > 0);
        }
    }

    public void OnPressed()
    {
        // Checks the clock again, so a press before the end time does nothing.
        if (_counter.TimeLeft <= 0)
            PressAction?.Invoke();
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);
}
