/*
 * Builds a one-button notice whose OK runs ResultAction and does not hide the dialog itself.
 * ModalMessageController sets the texts and the callback before showing the view;
 * ModalUI.ShowMessage supplies a callback that closes the entry first and then runs the caller's
 * action.
 */
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A message with a caption and one button.</summary>
public sealed class ModalMessage : ModalView
{
    public Label _message = null!;
    public Label _caption = null!;
    public Label _buttonText = null!;

    public Action? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => new[] { _buttonText };

    public static ModalMessage Build(SceneObject parent)
    {
        var window = Frame(parent, "Message", 700);
        var view = window.Parent!.AddComponent<ModalMessage>();
        view._caption = Caption(window);
        view._message = Message(window, 130, 170);
        view._buttonText = TextOf(Button(window, "BtnOK", "BUTTON_OK", view.OnOK, 0, 400));
        return view;
    }

    public void Fill(string? caption, string? message)
    {
        _caption.Text = caption ?? "";
        // Without a caption the label's node is switched off, not just left blank.
        _caption.Node.SetActive(!string.IsNullOrEmpty(caption));
        _message.Text = message ?? "";
    }

    public void OnOK() => ResultAction?.Invoke();
}
