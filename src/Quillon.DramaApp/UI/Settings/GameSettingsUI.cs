/*
 * Builds the rows of the story settings, three sliders and a toggle, and connects them to the
 * caller's actions. Fill adds the rows to a given column, for Build's own page or for a page that
 * embeds them, and must run before the other methods because it sets the fields they use. Sliders
 * are found again by node name, so the names given in Fill and those looked up in SetSlider must
 * match. Both setters replace the action on every call, but only SetTextAnimation keeps the change
 * from the earlier one.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The story settings: volume, text-box opacity and auto-mode speed sliders, and the text-animation toggle.</summary>
public class GameSettingsUI : Component
{
    public enum SliderID
    {
        MainVolume = 0,
        TextBackgroundAlpha = 1,
        AutoModeSpeed = 2,
    }

    public Label _title = null!;
    public UiNode _content = null!;
    public Toggle? _textAnimation;

    /// <summary>
    /// Kept apart from the toggle's listeners: OnAnimationToggle is added once and looks here for
    /// the current action.
    /// </summary>
    private Action<bool>? _toggleAction;
    private bool _started;

    public static GameSettingsUI Build(SceneObject parent, string name = "GameSettings")
    {
        var page = MenuPage.Build(parent, name, "SETTING_GAME_TITLE");
        var view = page.Node.AddComponent<GameSettingsUI>();
        view.Fill(page.Title, page.Content);
        return view;
    }

    /// <summary>Puts the rows into a column; the general settings embed them in their own page.</summary>
    internal void Fill(Label title, UiNode content)
    {
        _title = title;
        _content = content;
        Row(content, "Volume", "SETTING_VOLUME", row => Ui.Slider(row, "Slider" + SliderID.MainVolume));
        Row(content, "Opacity", "SETTING_TEXT_BACKGROUND", row => Ui.Slider(row, "Slider" + SliderID.TextBackgroundAlpha));
        Row(content, "AutoSpeed", "SETTING_AUTO_SPEED", row => Ui.Slider(row, "Slider" + SliderID.AutoModeSpeed));
        Row(content, "TextAnimation", "SETTING_TEXT_ANIMATION", row =>
        {
            _textAnimation = Ui.Toggle(row, "Toggle", "");
            _textAnimation.OnValueChanged.AddListener(OnAnimationToggle);
            return _textAnimation;
        });
    }

    /// <summary>
    /// Adds a row 150 high. The label ends at 45 percent of the width; the control takes the right
    /// half less 20 units, 50 high about the middle. The control's scene object must be a UiNode,
    /// or the cast throws.
    /// </summary>
    private static void Row(UiNode content, string name, string key, Func<UiNode, Component> control)
    {
        var row = Ui.Node(content, name);
        row.AddComponent(new LayoutElement { PreferredHeight = 150 });
        var label = Ui.Label(row, "Label", key, 42, TextAnchor.MiddleLeft);
        label.Color = MenuPage.Text;
        label.RaycastTarget = false;
        label.Rect.AnchorMax = new Vector2(0.45f, 1);
        var c = (UiNode)control(row).SceneObject;
        c.Rect.AnchorMin = new Vector2(0.5f, 0.5f);
        c.Rect.AnchorMax = new Vector2(1, 0.5f);
        c.Rect.OffsetMin = new Vector2(0, -25);
        c.Rect.OffsetMax = new Vector2(-20, 25);
    }

    protected override void Start()
    {
        if (_started)
            return;
        _started = true;
        I18N.Register(_title);
        // A child without a Label node, such as the hidden title when the rows are embedded,
        // yields null here.
        foreach (var row in _content.Children)
            I18N.Register((row as UiNode)?.Child("Label")?.GetComponent<Label>());
    }

    /// <summary>Sets every slider of that name to the value, then makes the action its only listener.</summary>
    public virtual void SetSlider(SliderID id, float value, Action<float>? action)
    {
        var name = "Slider" + id;
        foreach (var row in _content.Children)
        {
            if ((row as UiNode)?.Child(name)?.GetComponent<Slider>() is not { } slider)
                continue;
            // an earlier action still hears this change
            slider.Value = value;
            // Cleared after the value is set and before the new action is added, so the new action
            // does not hear the initial value.
            slider.OnValueChanged.RemoveAllListeners();
            if (action != null)
                slider.OnValueChanged.AddListener(action);
        }
    }

    /// <summary>Sets the toggle without telling the old or the new action, then keeps the new one.</summary>
    public virtual void SetTextAnimation(bool on, Action<bool>? action)
    {
        _toggleAction = null;
        _textAnimation?.SetIsOnWithoutNotify(on);
        _toggleAction = action;
    }

    /// <summary>
    /// A change that comes while the page is hidden is dropped, not kept for later.
    /// </summary>
    public void OnAnimationToggle(bool on)
    {
        if (SceneObject.ActiveInHierarchy && _toggleAction != null)
            _toggleAction(on);
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public bool IsVisible() => SceneObject.ActiveSelf;
}
