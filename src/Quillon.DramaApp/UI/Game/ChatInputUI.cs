using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The line the user types an answer on during an AI chat, just above the text box: a field that takes the
/// keys as soon as it shows and a send button. Enter or the button hands the text to the callback.
/// </summary>
public sealed class ChatInputUI : Component
{
    public const string NodeName = "ChatInput";
    public const int CharacterLimit = 200;

    public InputField _field = null!;
    public Label _sendText = null!;
    public Label _placeholder = null!;
    private Action<string>? _callback;

    public UiNode Node => (UiNode)SceneObject;

    public InputField Field => _field;

    public bool IsOpen => _callback != null;

    public static ChatInputUI Build(SceneObject parent)
    {
        var root = Ui.Panel(parent, NodeName, new Vector4(0.08f, 0.08f, 0.12f, 0.85f), 20);
        root.Rect.AnchorMin = new Vector2(0, 0);
        root.Rect.AnchorMax = new Vector2(1, 0);
        root.Rect.OffsetMin = new Vector2(30, 640);
        root.Rect.OffsetMax = new Vector2(-30, 780);
        var view = root.Node.AddComponent<ChatInputUI>();
        view._field = Ui.InputField(root.Node, "Field", "CHAT_INPUT_PLACEHOLDER");
        view._field.Rect.Stretch(20, 20, 250, 20);
        view._field.CharacterLimit = CharacterLimit;
        view._field.OnEndEdit.AddListener(view.OnEndEdit);
        view._placeholder = ((UiNode)view._field.Placeholder!).GetComponent<Label>()!;
        var send = Ui.Button(root.Node, "BtnSend", "BUTTON_SEND", view.Submit);
        send.Rect.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(210, 100));
        send.GetComponent<Panel>()!.Color = new Vector4(0.3f, 0.45f, 0.75f, 1);
        view._sendText = send.Node.Child("Label")!.GetComponent<Label>()!;
        view._sendText.Color = Ui.White;
        view._sendText.FontSize = 40;
        root.Node.SetActive(false);
        return view;
    }

    protected override void Start()
    {
        I18N.Register(_sendText);
        I18N.Register(_placeholder);
    }

    /// <summary>Shows the line, empty and with the keys, for a callback; none hides it.</summary>
    public void Open(Action<string>? callback)
    {
        _callback = callback;
        if (callback is null)
        {
            Node.SetActive(false);
            return;
        }
        var reopened = Node.ActiveSelf;
        Node.SetActive(true);
        if (!reopened)
            _field.Text = "";
        Node.UiLayer?.System.Focus(_field);
    }

    /// <summary>Hands the typed text to the callback; the line stays until the callback closes it.</summary>
    public void Submit()
    {
        if (_callback is not { } callback)
            return;
        callback(_field.Text);
        if (_callback != null)
            Node.UiLayer?.System.Focus(_field);
    }

    // The line is the only place to type while it shows: once no dialog is over it (the empty-answer
    // notice, say), it takes the keys back.
    protected override void Update()
    {
        if (_callback is null || Node.UiLayer?.System is not { Focused: null } ui)
            return;
        if (LoadingUI.Current?._modal.HasModals() == true || GameUIView.Current?._modal.HasModals() == true)
            return;
        ui.Focus(_field);
    }

    // Enter ends the edit with the text; losing the keys to a tap elsewhere does not send.
    private void OnEndEdit(string _)
    {
        if (Host.Current?.Input.WasPressed(Key.Enter) == true)
            Submit();
    }
}
