using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>Too few rubies: OK leads to the shop, the back key declines.</summary>
public class ModalNotEnoughRuby : ModalView
{
    public Label _message = null!;
    public Label _buttonText = null!;

    public Action<bool>? ResultAction { get; set; }

    // the message's designed text is localised at start only when it is a key at that moment
    protected override IEnumerable<Label?> FixedLabels =>
        I18N.HasKey(_message.Text) ? new[] { _buttonText, _message } : new[] { _buttonText };

    public static T Build<T>(SceneObject parent, string name, string designedMessage) where T : ModalNotEnoughRuby, new()
    {
        var window = Frame(parent, name, 640);
        var view = window.Parent!.AddComponent<T>();
        view._message = Message(window, 60, 170);
        view._message.Text = designedMessage;
        view._buttonText = TextOf(Button(window, "BtnOK", "BUTTON_OK", view.OnOK, 0, 400));
        return view;
    }

    public void OnOK() => ResultAction?.Invoke(true);
}

/// <summary>Too few tickets; the same dialog on its own panel.</summary>
public sealed class ModalNotEnoughTicket : ModalNotEnoughRuby;

/// <summary>One showing of a not-enough dialog.</summary>
public sealed class ModalNotEnoughController(ModalNotEnoughRuby view, string? message, Action<bool>? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view._message.Text = message ?? "";
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    public void Cancel() => onResult?.Invoke(false);
}
