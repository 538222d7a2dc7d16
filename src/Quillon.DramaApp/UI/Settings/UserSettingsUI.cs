/*
 * Builds the profile page, with a button showing the user id, optional rows, two action buttons
 * and a small popup, and runs the popup's fade. The generic Build is shared with derived pages,
 * which add their rows by overriding AddRows. A tap on the id goes to OnProfile, which copies the
 * id and starts _popupTime; Update counts that down, fades the popup and hides it at zero.
 * SetUserID keeps the bare id in _id, so the caption is not copied with it.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The profile: the user id (a tap copies it and says so) and the buttons to change name and language.</summary>
public class UserSettingsUI : Component
{
    public enum ButtonID
    {
        ChangeName = 0,
        Language = 1,
    }

    /// <summary>
    /// With the alpha capped at 1, the popup stays at full strength for 0.5 seconds and fades over
    /// the last second.
    /// </summary>
    public const float PopupSeconds = 1.5f;

    public Label _title = null!;
    public Label _userID = null!;
    public UiNode _content = null!;
    public UiNode _popup = null!;

    private string _id = "";
    /// <summary>
    /// Seconds the popup has left; at 0 it is hidden and Update has nothing to do.
    /// </summary>
    private float _popupTime;
    private bool _started;

    public float PopupTime => _popupTime;

    public static UserSettingsUI Build(SceneObject parent) => Build<UserSettingsUI>(parent, "UserSettings", "SETTING_PROFILE_TITLE");

    protected static T Build<T>(SceneObject parent, string name, string titleKey) where T : UserSettingsUI, new()
    {
        var page = MenuPage.Build(parent, name, titleKey);
        var view = page.Node.AddComponent<T>();
        view._title = page.Title;
        view._content = page.Content;
        var id = Ui.Button(page.Content, "UserID", "UserID: ", view.OnProfile);
        id.GetComponent<Panel>()!.Color = new Vector4(1, 1, 1, 0.08f);
        id.Node.AddComponent(new LayoutElement { PreferredHeight = 100 });
        view._userID = id.Node.Child("Label")!.GetComponent<Label>()!;
        view._userID.Color = MenuPage.Text;
        view._userID.FontSize = 34;
        // An override of AddRows can rely on the fields set above but not on _popup, and its rows
        // come before the buttons.
        view.AddRows(page.Content);
        // Both buttons start hidden. Their names are built from ButtonID, whose member names
        // SetButton passes on for the binding.
        MenuPage.RowButton(page.Content, "Btn" + ButtonID.ChangeName, "SETTING_NAME_CHANGE").Node.SetActive(false);
        MenuPage.RowButton(page.Content, "Btn" + ButtonID.Language, "SETTING_LANGUAGE").Node.SetActive(false);
        var popup = Ui.Panel(page.Node, "Popup", new Vector4(0, 0, 0, 0.8f), 20);
        popup.RaycastTarget = false;
        popup.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        var text = Ui.Label(popup.Node, "Label", "COPIED", 40);
        text.Color = Ui.White;
        text.RaycastTarget = false;
        popup.Node.SetActive(false);
        view._popup = popup.Node;
        return view;
    }

    /// <summary>Rows between the id and the buttons; the general settings put the game settings there.</summary>
    protected virtual void AddRows(UiNode content)
    {
    }

    protected override void Start()
    {
        if (_started)
            return;
        _started = true;
        I18N.Register(_title);
        I18N.Register(_popup.Child("Label")?.GetComponent<Label>());
        // The id label is left out, since its text is made by SetUserID and is no key to
        // translate.
        foreach (var row in _content.Children)
            I18N.Register((row as UiNode)?.Child("Label")?.GetComponent<Label>() is { } l && l != _userID ? l : null);
    }

    public void SetButton(ButtonID id, Action? action) => ButtonBinding.Bind(_content, id.ToString(), action);

    public string UserId => _id;

    /// <summary>The key of the id's caption; without it in the table the caption is "UserID: ".</summary>
    public const string UserIdKey = "SETTING_USER_ID";

    public void SetUserID(string? id)
    {
        _id = id ?? "";
        _userID.Text = (I18N.HasKey(UserIdKey) ? I18N.ToText(UserIdKey) : "UserID: ") + _id;
    }

    public void OnProfile()
    {
        (Host.Current is { } host ? UiSystem.For(host).Clipboard : null)?.SetText(_id);
        _popupTime = PopupSeconds;
        _popup.SetActive(true);
        SetPopupAlpha(1);
    }

    protected override void Update()
    {
        if (_popupTime <= 0)
            return;
        // Without a host no time passes, so the popup stays as it is.
        _popupTime -= Host.Current?.Clock.DeltaTime ?? 0;
        if (_popupTime <= 0)
        {
            _popupTime = 0;
            _popup.SetActive(false);
        }
        // With 0.4 seconds left the text has alpha 0.4 and the panel 0.32, as 0.8 is the panel's
        // full strength.
        SetPopupAlpha(Math.Min(1, _popupTime));
    }

    private void SetPopupAlpha(float alpha)
    {
        if (_popup.GetComponent<Panel>() is { } panel)
            panel.Color = panel.Color with { W = 0.8f * alpha };
        if (_popup.GetComponentsInChildren<Label>(true).FirstOrDefault() is { } label)
            label.Color = label.Color with { W = alpha };
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public bool IsVisible() => SceneObject.ActiveSelf;
}
