using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>One showing of a picture banner; the back key cancels it.</summary>
public sealed class ModalAdController(ModalAd view, IUiTexture? picture, Action<bool>? onResult) : ModalUI.IModal
{
    public void Show()
    {
        // Shown first: the picture is sized from the frame's laid-out width.
        view.SetVisible(true);
        view.SetPicture(picture);
        view.ResultAction = onResult;
    }

    // The picture is replaced by black first, so a hidden banner keeps no reference to it.
    public void Hide()
    {
        view._image.Texture = null;
        view._image.Color = Ui.Black;
        view.SetVisible(false);
    }

    public void Cancel() => onResult?.Invoke(false);
}
