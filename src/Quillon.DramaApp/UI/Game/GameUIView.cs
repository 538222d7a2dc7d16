using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The in-game UI layer over the story: text box, choice list, dialogs and backlog. The last view
/// built is the current one, which <see cref="GameUI"/> takes when it is constructed.
/// </summary>
public sealed class GameUIView : Component
{
    /// <summary>Drawn over the story scene, whose order is 0.</summary>
    public const int RenderOrder = 100;

    public const string NodeName = "Game";

    // One current view per thread that runs frames, like the engine.
    [ThreadStatic]
    private static GameUIView? s_current;

    public GameTextUI _textBox = null!;
    public ChatInputUI _chatInput = null!;
    public QuestionUI _questions = null!;
    public GameModalUI _modal = null!;
    public BacklogUI _backlog = null!;

    /// <summary>Set by <see cref="GameUI"/>: the backlog was asked for (true) or closed (false).</summary>
    public Action<bool>? onBacklogVisible;

    public static GameUIView? Current => s_current;

    public UiNode Node => (UiNode)SceneObject;

    /// <summary>Builds the view on the game layer of a host's UI and makes it current.</summary>
    public static GameUIView Build(UiSystem ui)
    {
        var root = Ui.Node(ui[UiLayerId.GameUI].Root, NodeName);
        var view = root.AddComponent<GameUIView>();
        view._textBox = GameTextUI.Build(root);
        view._questions = QuestionUI.Build(root);
        view._chatInput = ChatInputUI.Build(root);
        var backlogBtn = Ui.Button(root, "BtnBacklog", "BUTTON_LOG", view.OnBacklogBtn);
        backlogBtn.Rect.Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(160, 90));
        view._backlog = BacklogUI.Build(root);
        view._modal = GameModalUI.Build(root);
        return view;
    }

    protected override void Awake() => s_current = this;

    protected override void Start() => I18N.Register(Node.Child("BtnBacklog")?.Child("Label")?.GetComponent<Label>());

    protected override void OnDestroy()
    {
        if (s_current == this)
            s_current = null;
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public void SetJapaneseLayout(bool on)
    {
        _textBox.SetJapaneseLayout(on);
        _questions.JapaneseLayout = on;
    }

    public bool IsJapaneseLayout() => _textBox.IsJapaneseLayout();

    public bool TryCloseTopmost() => _modal.TryCloseTopmost();

    public void ShowBacklog(string? text)
    {
        _backlog.SetVisible(true);
        _backlog.UpdateContent(text ?? "");
        _backlog.CloseAction = () => onBacklogVisible?.Invoke(false);
    }

    public void OnBacklogBtn() => onBacklogVisible?.Invoke(true);

    public void CloseBacklog()
    {
        _backlog.SetVisible(false);
        onBacklogVisible?.Invoke(false);
    }

    /// <summary>Draws the layer once into a texture, fitted to its size, with the whole line shown.</summary>
    public void RenderToTexture(RenderTexture texture)
    {
        _textBox.CompleteText();
        var ui = Node.UiLayer?.System;
        ui?.RenderToTexture(UiLayerId.GameUI, texture);
    }

    public int GetRenderOrder() => RenderOrder;
}
