using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>A star rating: tapping star i lights stars 0 to i; submit reports the stars lit, close reports 0.</summary>
public sealed class ModalReview : ModalView
{
    public Label _caption = null!;
    public Label _message = null!;
    public Label _submitText = null!;
    public Label _cancelText = null!;
    public Toggle[] _stars = [];

    public Action<int>? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => [_caption, _message, _submitText, _cancelText];

    public static ModalReview Build(SceneObject parent)
    {
        var window = Frame(parent, "Review", 900);
        var view = window.Parent!.AddComponent<ModalReview>();
        view._caption = Caption(window);
        view._caption.Text = "REVIEW_TITLE";
        view._message = Message(window, 140, 500);
        view._message.Text = "REVIEW_MESSAGE";
        var row = Ui.Node(window, "Stars");
        row.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(750, 140));
        view._stars = new Toggle[5];
        for (var i = 0; i < 5; i++)
        {
            var star = Ui.Toggle(row, "Star" + (i + 1), "");
            star.Rect.AnchorMin = star.Rect.AnchorMax = new Vector2(0, 0.5f);
            star.Rect.Place(new Vector2(0, 0.5f), new Vector2(i * 150 + 20, 0), new Vector2(120, 120));
            StarShape(star);
            view._stars[i] = star;
        }
        view.Listen();
        view._cancelText = TextOf(Button(window, "BtnCancel", "BUTTON_CANCEL", view.OnClose, -210, 360));
        view._submitText = TextOf(Button(window, "BtnOK", "BUTTON_SUBMIT", view.OnOK, 210, 360));
        return view;
    }

    // The toggle's box becomes a grey star and its check mark a gold one over it; the clear box still takes the taps.
    private static void StarShape(Toggle star)
    {
        var box = star.Node.Child("Background")!;
        box.Rect.Stretch();
        box.GetComponent<Panel>()!.Color = new Vector4(0, 0, 0, 0);
        var unlit = Ui.Label(box, "Shape", "★", 120);
        unlit.Color = new Vector4(0.78f, 0.78f, 0.8f, 1);
        unlit.RaycastTarget = false;
        unlit.Node.SetSiblingIndex(0);
        var check = (UiNode)star.Checkmark!;
        check.Rect.Stretch();
        check.GetComponent<Panel>()!.Color = new Vector4(0, 0, 0, 0);
        var lit = Ui.Label(check, "Shape", "★", 120);
        lit.Color = new Vector4(1, 0.75f, 0.1f, 1);
        lit.RaycastTarget = false;
    }

    /// <summary>The number of stars lit.</summary>
    public int Stars => _stars.Count(s => s.IsOn);

    // the listeners are set anew at every change, so lighting the stars here does not report again
    private void Listen()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            var index = i;
            _stars[i].OnValueChanged.RemoveAllListeners();
            _stars[i].OnValueChanged.AddListener(_ => Tap(index));
        }
    }

    public void Tap(int index)
    {
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].SetIsOnWithoutNotify(i <= index);
        Listen();
    }

    public void Clear()
    {
        foreach (var star in _stars)
            star.SetIsOnWithoutNotify(false);
        Listen();
    }

    public void OnOK() => ResultAction?.Invoke(Stars);

    public void OnClose() => ResultAction?.Invoke(0);
}

/// <summary>One showing of the rating; hiding turns every star off, the back key reports 0.</summary>
public sealed class ModalReviewController(ModalReview view, Action<int>? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide()
    {
        view.Clear();
        view.SetVisible(false);
    }

    public void Cancel() => onResult?.Invoke(0);
}
