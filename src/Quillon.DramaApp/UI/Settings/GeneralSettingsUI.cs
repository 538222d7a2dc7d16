/*
 * Embeds the story settings in the profile page through AddRows, which the shared Build calls
 * between the user id and the buttons; both setters pass their calls on to the embedded
 * GameSettingsUI.
 */
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The profile with the story settings embedded: every setting on one page.</summary>
public sealed class GeneralSettingsUI : UserSettingsUI
{
    public GameSettingsUI _gameSettings = null!;

    public static new GeneralSettingsUI Build(SceneObject parent) => Build<GeneralSettingsUI>(parent, "GeneralSettings", "SETTING_TITLE");

    protected override void AddRows(UiNode content)
    {
        var embedded = Ui.Node(content, "Game");
        // Four rows of 150 and three gaps of 30 give 690, so a fifth row in Fill needs a change
        // here.
        embedded.AddComponent(new LayoutElement { PreferredHeight = 4 * 150 + 3 * 30 });
        embedded.AddComponent(new VerticalLayoutGroup { Spacing = 30, ChildForceExpandWidth = true });
        // Fill needs a title label, but the page has its own, so this one stays inactive and out
        // of the layout.
        var title = Ui.Label(embedded, "Title", "", 1);
        title.Node.AddComponent(new LayoutElement { IgnoreLayout = true });
        title.Node.SetActive(false);
        _gameSettings = embedded.AddComponent<GameSettingsUI>();
        _gameSettings.Fill(title, embedded);
    }

    public void SetSlider(GameSettingsUI.SliderID id, float value, Action<float>? action) => _gameSettings.SetSlider(id, value, action);

    public void SetTextAnimation(bool on, Action<bool>? action) => _gameSettings.SetTextAnimation(on, action);
}
