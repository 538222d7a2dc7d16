using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>Too few rubies: a message and a button that leads to the shop (OK); the back key declines.</summary>
public class ModalNotEnoughRuby : ModalView
{
    public Label _message = null!;
    public Label _buttonText = null!;

    public Action<bool>? ResultAction { get; set; }

    // the message is localised at start only when the panel was designed with a key in it
    protected override IEnumerable<Label?> FixedLabels => I18N.HasKey(_message.Text) ? [_buttonText, _message] : [_buttonText];

    public static T Build<T>(SceneObject parent, string name, string defaultKey)
        where T : ModalNotEnoughRuby, new()
    {
        var window = Frame(parent, name, 640);
        var view = window.Parent!.AddComponent<T>();
        view._message = Message(window, 60, 190);
        view._message.Text = defaultKey;
        view._buttonText = TextOf(Button(window, "BtnOK", "BUTTON_GO_SHOP", view.OnOK, 0, 520));
        var close = Ui.Button(window, "BtnClose", "×", view.OnClose);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(90, 90));
        close.Rect.Pivot = new Vector2(1, 1);
        return view;
    }

    public void OnOK() => ResultAction?.Invoke(true);

    public void OnClose() => ResultAction?.Invoke(false);
}

/// <summary>Too few tickets: the same dialog, leading to the tickets of the shop.</summary>
public sealed class ModalNotEnoughTicket : ModalNotEnoughRuby
{
}

/// <summary>One showing of a not-enough dialog; OK is true, the close button and the back key false.</summary>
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
