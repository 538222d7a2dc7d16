/*
 * Builds a banner dialog and fits its picture to the frame. The picture's button and the close
 * button both end in ResultAction, with true and false, and neither hides the dialog.
 * ModalAdController shows the view, calls SetPicture and then sets ResultAction.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A picture banner: tapping the picture is OK, the close button cancels.</summary>
public sealed class ModalAd : ModalView
{
    public UiNode _rect = null!;
    public Image _image = null!;

    public Action<bool>? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => Array.Empty<Label?>();

    public static ModalAd Build(SceneObject parent)
    {
        var window = Frame(parent, "Banner", 1200);
        window.GetComponent<Panel>()!.Color = Ui.Clear;
        var view = window.Parent!.AddComponent<ModalAd>();
        view._rect = window;
        view._image = Ui.Image(window, "Image", null);
        view._image.Node.AddComponent<Button>().OnClick.AddListener(view.OnOK);
        var close = Ui.Button(window, "BtnClose", "×", view.OnClose);
        close.Rect.Place(new Vector2(1, 1), new Vector2(0, 0), new Vector2(100, 100));
        return view;
    }

    /// <summary>The picture at the frame's full width and its own aspect, centred.</summary>
    public void SetPicture(IUiTexture? picture)
    {
        _image.Texture = picture;
        // Undoes the black tint that ModalAdController.Hide leaves on the image, which would
        // darken the next picture.
        _image.Color = Ui.White;
        _rect.ForceLayout();
        var width = _rect.Rect.Width;
        // A width of 1000 and an 800 by 400 picture give a height of 500; no picture, or one of
        // zero width, gives 0 without dividing.
        var height = picture is { Width: > 0 } p ? width * p.Height / p.Width : 0;
        _image.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
    }

    public void OnOK() => ResultAction?.Invoke(true);

    public void OnClose() => ResultAction?.Invoke(false);
}
