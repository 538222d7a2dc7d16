/*
 * Builds the menu's rows up front, all hidden, and shows those that are given an action. Build
 * names each row after its ButtonID, and SetButton passes the same name to ButtonBinding to find
 * it again. Start later hands the title and the rows that carry localisation keys to I18N, so
 * their texts follow the language.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The main menu: a column of buttons found by name ("Btn" + the id's name), each with an optional badge.</summary>
public sealed class MainMenuUI : Component
{
    /// <summary>
    /// The member names matter as well as the values: they become node names, such as "BtnShop", so
    /// renaming a member renames its node.
    /// </summary>
    public enum ButtonID
    {
        Restart = 0,
        Seasons = 1,
        Shop = 2,
        Profile = 3,
        Settings = 4,
        Minigame = 5,
        MoreStories = 6,
        Facebook = 7,
        Twitter = 8,
        Instagram = 9,
        VKGroup = 10,
    }

    /// <summary>
    /// Rows in display order with their localisation keys; each of these gets a badge.
    /// </summary>
    private static readonly (ButtonID Id, string Key)[] Designed =
    [
        (ButtonID.Restart, "BUTTON_RESTART_GAME"), (ButtonID.Seasons, "BUTTON_SEASONS"), (ButtonID.Shop, "BUTTON_SHOP"),
        (ButtonID.Profile, "BUTTON_PROFILE"), (ButtonID.Settings, "BUTTON_SETTINGS"), (ButtonID.Minigame, "BUTTON_MINIGAME"),
        (ButtonID.MoreStories, "BUTTON_MORE_STORIES"),
    ];

    /// <summary>
    /// These texts are shown as written. They contain no underscore, so Start leaves them
    /// unregistered, and their rows have no badge.
    /// </summary>
    private static readonly (ButtonID Id, string Text)[] Social =
        [(ButtonID.Facebook, "Facebook"), (ButtonID.Twitter, "Twitter"), (ButtonID.Instagram, "Instagram"), (ButtonID.VKGroup, "VK")];

    public UiNode _content = null!;
    public Label _title = null!;

    public static MainMenuUI Build(SceneObject parent, string titleKey)
    {
        var page = MenuPage.Build(parent, "MainMenu", titleKey);
        var menu = page.Node.AddComponent<MainMenuUI>();
        menu._content = page.Content;
        menu._title = page.Title;
        foreach (var (id, key) in Designed)
        {
            var b = MenuPage.RowButton(page.Content, "Btn" + id, key, 120);
            var badge = Ui.Panel(b.Node, "Badge", new Vector4(0.9f, 0.2f, 0.2f, 1), 20);
            badge.RaycastTarget = false;
            badge.Rect.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(40, 40));
            badge.Node.SetActive(false);
            b.Node.SetActive(false);
        }
        foreach (var (id, text) in Social)
        {
            var b = MenuPage.RowButton(page.Content, "Btn" + id, text, 90);
            b.Node.SetActive(false);
        }
        return menu;
    }

    protected override void Start()
    {
        I18N.Register(_title);
        foreach (var child in _content.Children)
        {
            // Rows without an action are inactive, so the search has to include inactive nodes;
            // the filter then takes the first label whose own node is switched on.
            var label = child.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.SceneObject.ActiveSelf);
            // An underscore marks a key: "BUTTON_SHOP" is registered, "Facebook" is not.
            if (label != null && label.Text.Contains('_', StringComparison.Ordinal))
                I18N.Register(label);
        }
    }

    /// <summary>Binds a button to an action; without one the button hides. A missing button is logged.</summary>
    public void SetButton(ButtonID id, Action? action, bool badge)
    {
        // The badge is touched only when the button is active after binding; the null check covers
        // the social rows, which have none.
        if (ButtonBinding.Bind(_content, id.ToString(), action) is { ActiveSelf: true } button)
            button.Child("Badge")?.SetActive(badge);
    }

    public bool IsVisible() => SceneObject.ActiveSelf;

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);
}
