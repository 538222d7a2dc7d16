using System.Globalization;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The desktop's stand-in advert: a full-screen panel with a countdown and a close button, above every layer of
/// the app (the activity indicator included). Closed before the countdown ends, the advert was not watched.
/// </summary>
public sealed class SimulatedAdUI : Component
{
    public const string NodeName = "SimulatedAd";

    public Label _title = null!;
    public Label _counter = null!;
    public Label _closeText = null!;

    [ThreadStatic]
    private static SimulatedAdUI? s_current;

    /// <summary>The first one built on this thread.</summary>
    public static SimulatedAdUI? Current => s_current;

    private double _left;
    private bool _showing;
    private Action? _onWatched;
    private Action<bool>? _onClosed;

    public static SimulatedAdUI Build(UiSystem ui)
    {
        var panel = Ui.Panel(ui[UiLayerId.Loading].Root, NodeName, new Vector4(0.08f, 0.08f, 0.12f, 0.97f));
        var view = panel.Node.AddComponent<SimulatedAdUI>();
        view._title = Ui.Label(panel.Node, "Title", "", 64);
        view._title.Color = Ui.White;
        view._title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(900, 200));
        view._counter = Ui.Label(panel.Node, "Counter", "", 48);
        view._counter.Color = new Vector4(0.8f, 0.8f, 0.9f, 1);
        view._counter.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 120));
        var close = Ui.Button(panel.Node, "BtnClose", "AD_CLOSE", view.OnClose);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-170, -100), new Vector2(260, 110));
        view._closeText = close.Node.Child("Label")!.GetComponent<Label>()!;
        panel.Node.SetActive(false);
        s_current ??= view;
        return view;
    }

    protected override void OnDestroy()
    {
        if (s_current == this)
            s_current = null;
    }

    public bool IsShowing => _showing;

    /// <summary>Shows an advert for <paramref name="seconds"/>; watched runs when the time is up, closed with whether it was.</summary>
    public void Show(string title, double seconds, Action? onWatched, Action<bool> onClosed)
    {
        _title.Text = title;
        _closeText.Text = I18N.ToText("AD_CLOSE");
        _left = seconds;
        _onWatched = onWatched;
        _onClosed = onClosed;
        _showing = true;
        SceneObject.SetActive(true);
        UpdateCounter();
    }

    protected override void Update()
    {
        if (!_showing || _left <= 0)
            return;
        _left -= Host.Current?.Clock.RealDeltaTime ?? 1f / 30;
        if (_left <= 0)
        {
            var watched = _onWatched;
            _onWatched = null;
            watched?.Invoke();
        }
        UpdateCounter();
    }

    private void UpdateCounter() => _counter.Text = _left > 0
        ? string.Format(CultureInfo.CurrentCulture, I18N.ToText("AD_REWARD_IN"), (int)Math.Ceiling(_left))
        : I18N.ToText("AD_REWARD_READY");

    public void OnClose()
    {
        if (!_showing)
            return;
        _showing = false;
        SceneObject.SetActive(false);
        var closed = _onClosed;
        _onClosed = null;
        _onWatched = null;
        closed?.Invoke(_left <= 0);
    }
}
