/*
 * Builds a prize dialog holding two alternative icons, a drawn gem and an image for a supplied
 * picture. Fill sets the texts and activates exactly one icon, depending on whether a picture was
 * given. ModalPrizeController calls Fill and sets ResultAction before showing the view. OK and the
 * back key end in the same callback, which takes no argument, so the receiver cannot tell them
 * apart.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A prize: caption, message, the prize's picture (its own, or the default ruby) and OK.</summary>
public sealed class ModalPrize : ModalView
{
    public Label _message = null!;
    public Label _caption = null!;
    public Label _buttonText = null!;
    public UiNode _icon = null!;
    public Image _customIcon = null!;

    public Action? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => [_buttonText];

    public static ModalPrize Build(SceneObject parent, string name = "Prize")
    {
        var window = Frame(parent, name, 900);
        var view = window.Parent!.AddComponent<ModalPrize>();
        view._caption = Caption(window);
        // the default icon: a ruby-red gem
        var icon = Ui.Node(window, "Icon");
        // Centred on the same point as the custom icon below, 90 above the window's middle, since
        // the two are never active together after Fill.
        icon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(200, 200));
        var gem = Ui.Panel(icon, "Ruby", new Vector4(0.85f, 0.1f, 0.25f, 1), 18);
        gem.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        // The gem is decoration and should not catch taps; the custom icon is set the same way.
        gem.RaycastTarget = false;
        view._icon = icon;
        view._customIcon = Ui.Image(window, "CustomIcon", null);
        view._customIcon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(300, 300));
        // The box is square, so this keeps a wide or tall picture from being stretched to fit it.
        view._customIcon.PreserveAspect = true;
        view._customIcon.RaycastTarget = false;
        view._message = Message(window, 600, 180);
        view._buttonText = TextOf(Button(window, "BtnOK", "BUTTON_OK", view.OnOK, 0, 400));
        return view;
    }

    public void Fill(string? caption, string? message, IUiTexture? picture)
    {
        _caption.Text = caption ?? "";
        _caption.Node.SetActive(!string.IsNullOrEmpty(caption));
        _message.Text = message ?? "";
        // Assigned even when null, so the picture of an earlier showing is not kept.
        _customIcon.Texture = picture;
        _customIcon.Node.SetActive(picture is not null);
        // The exact opposite of the line before: a picture hides the gem, and null brings it back.
        _icon.SetActive(picture is null);
    }

    public void OnOK() => ResultAction?.Invoke();
}

/// <summary>One showing of a prize; the back key confirms it.</summary>
public sealed class ModalPrizeController(ModalPrize view, string? caption, string? message, Action? onResult, IUiTexture? picture) : ModalUI.IModal
{
    public void Show()
    {
        // The view keeps its state between showings, so texts, icon and callback are all replaced
        // before it appears.
        view.Fill(caption, message, picture);
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult?.Invoke();
}
