/*
 * Asks for a text and reports it through ResultAction: the field's content on OK, null on cancel.
 * Typed input passes through LettersAndDigits, which Build installs as the field's validator.
 * ModalInputController writes the texts, limit, cancel rule and callback into the view before
 * showing it. The cancel rule is checked in two places, by the view for its buttons and by the
 * controller for the back key.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A question with a text field; only letters and digits of any script can be typed.</summary>
public sealed class ModalInput : ModalView
{
    public InputField _inputField = null!;
    public Label _message = null!;
    public Label _buttonText = null!;
    public UiNode _closeBtn = null!;
    public UiNode _backBtn = null!;

    private bool _cancelable = true;

    public Action<string?>? ResultAction { get; set; }

    public bool Cancelable => _cancelable;

    protected override IEnumerable<Label?> FixedLabels => new[] { _buttonText };

    public static ModalInput Build(SceneObject parent)
    {
        var window = Frame(parent, "Input", 760);
        var view = window.Parent!.AddComponent<ModalInput>();
        view._message = Message(window, 60, 420);
        view._inputField = Ui.InputField(window, "Field");
        view._inputField.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(760, 110));
        // The validator's first two arguments are ignored: what may go in depends on the typed
        // text alone.
        view._inputField.Validator = (_, _, typed) => LettersAndDigits(typed);
        view._buttonText = TextOf(Button(window, "BtnOK", "BUTTON_OK", view.OnOK, 190, 360));
        var back = Button(window, "BtnBack", "BUTTON_CANCEL", view.OnClose, -190, 360);
        view._backBtn = back.Node;
        var close = Ui.Button(window, "BtnClose", "×", view.OnClose);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-60, -60), new Vector2(90, 90));
        view._closeBtn = close.Node;
        return view;
    }

    /// <summary>What of a typed text may go in: its letters and digits.</summary>
    public static string LettersAndDigits(string typed)
    {
        // Keeps the order of what passes: "a-b 7" becomes "ab7", and a text with no letter or
        // digit becomes empty.
        var sb = new System.Text.StringBuilder(typed.Length);
        for (var i = 0; i < typed.Length; i++)
        {
            // A character outside the basic plane takes two chars and can only be classified as a
            // pair. An unpaired half falls to the single-char test, which rejects it.
            if (char.IsSurrogatePair(typed, i))
            {
                if (char.IsLetterOrDigit(typed, i))
                    sb.Append(typed, i, 2);
                // Steps over the second half, which was judged together with the first.
                i++;
            }
            else if (char.IsLetterOrDigit(typed[i]))
            {
                sb.Append(typed[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Hides both ways to cancel and also stores the flag, which OnClose checks again.
    /// </summary>
    public void SetCancelable(bool cancelable)
    {
        _cancelable = cancelable;
        _closeBtn.SetActive(cancelable);
        _backBtn.SetActive(cancelable);
    }

    /// <summary>
    /// An empty field reports an empty string, so the receiver can tell it from a cancel, which
    /// reports null.
    /// </summary>
    public void OnOK() => ResultAction?.Invoke(_inputField.Text);

    public void OnClose()
    {
        if (_cancelable)
            ResultAction?.Invoke(null);
    }
}

/// <summary>One showing of the text question; the back key cancels it only when it may be cancelled.</summary>
public sealed class ModalInputController(ModalInput view, string? message, string? initialText, int limit, bool cancelable, Action<string?>? onResult)
    : ModalUI.IModal
{
    /// <summary>
    /// ModalUI calls this again when a dialog on top of this one closes, and the field then starts
    /// from initialText once more.
    /// </summary>
    public void Show()
    {
        view._message.Text = message ?? "";
        view._inputField.CharacterLimit = limit;
        view._inputField.Text = initialText ?? "";
        view.SetCancelable(cancelable);
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide() => view.SetVisible(false);

    /// <summary>
    /// Calls onResult directly rather than through the view, so it tests this showing's own
    /// cancelable value.
    /// </summary>
    public void Cancel()
    {
        if (cancelable)
            onResult?.Invoke(null);
    }
}
