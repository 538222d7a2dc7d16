using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A prize or announcement: caption, message, the default icon or a picture of its own, and OK.</summary>
public sealed class ModalPrize : ModalView
{
    public Label _message = null!;
    public Label _caption = null!;
    public Label _buttonText = null!;
    public UiNode _icon = null!;
    public Image _customIcon = null!;

    public Action? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => new[] { _buttonText };

    public static ModalPrize Build(SceneObject parent, string name)
    {
        var window = Frame(parent, name, 1100);
        var view = window.Parent!.AddComponent<ModalPrize>();
        view._caption = Caption(window);
        var icon = Ui.Panel(window, "Icon", new Vector4(0.85f, 0.15f, 0.3f, 1), 60);
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(240, 240));
        view._icon = icon.Node;
        view._customIcon = Ui.Image(window, "CustomIcon", null);
        view._customIcon.PreserveAspect = true;
        view._customIcon.RaycastTarget = false;
        view._customIcon.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(800, 400));
        view._message = Message(window, 560, 170);
        view._buttonText = TextOf(Button(window, "BtnOK", "BUTTON_OK", view.OnOK, 0, 400));
        return view;
    }

    public void Fill(string? caption, string? message, IUiTexture? picture)
    {
        _caption.Text = caption ?? "";
        _caption.Node.SetActive(!string.IsNullOrEmpty(caption));
        _message.Text = message ?? "";
        _customIcon.Texture = picture;
        _customIcon.Node.SetActive(picture != null);
        _icon.SetActive(picture == null);
    }

    public void OnOK() => ResultAction?.Invoke();
}

/// <summary>One showing of a prize; the back key confirms it.</summary>
public sealed class ModalPrizeController(ModalPrize view, string? caption, string? message, IUiTexture? picture, Action? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.Fill(caption, message, picture);
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult?.Invoke();
}
