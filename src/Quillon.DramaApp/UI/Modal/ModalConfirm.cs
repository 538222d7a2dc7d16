/*
 * Builds a two-button question and passes the answer to ResultAction, true for OK and false for
 * cancel. ModalConfirmController fills in the texts and sets ResultAction before showing the view.
 * The handlers only report the answer; hiding the dialog is a separate step.
 */
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A yes-no question.</summary>
public sealed class ModalConfirm : ModalView
{
    public Label _message = null!;
    public Label _caption = null!;
    public Label _confirmText = null!;
    public Label _cancelText = null!;

    public Action<bool>? ResultAction { get; set; }

    /// <summary>
    /// Just the button texts are fixed keys; Fill writes the caption and the message for each
    /// showing.
    /// </summary>
    protected override IEnumerable<Label?> FixedLabels => new[] { _confirmText, _cancelText };

    public static ModalConfirm Build(SceneObject parent)
    {
        var window = Frame(parent, "Confirm", 700);
        var view = window.Parent!.AddComponent<ModalConfirm>();
        view._caption = Caption(window);
        view._message = Message(window, 130, 170);
        view._cancelText = TextOf(Button(window, "BtnCancel", "BUTTON_NO", view.OnCancel, -210, 360));
        view._confirmText = TextOf(Button(window, "BtnOK", "BUTTON_YES", view.OnOK, 210, 360));
        return view;
    }

    public void Fill(string? caption, string? message)
    {
        _caption.Text = caption ?? "";
        // A null or empty caption switches its node off, while the message node stays active even
        // when blank.
        _caption.Node.SetActive(!string.IsNullOrEmpty(caption));
        _message.Text = message ?? "";
    }

    public void OnOK() => ResultAction?.Invoke(true);

    public void OnCancel() => ResultAction?.Invoke(false);
}
