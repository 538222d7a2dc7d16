using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The star rating: tapping a star lights it and those before it; OK reports how many are lit.</summary>
public sealed class ModalReview : ModalView
{
    public const int StarCount = 5;

    public Label _caption = null!;
    public Label _message = null!;
    public Label _submitText = null!;
    public Label _cancelText = null!;
    public Toggle[] _stars = [];

    public Action<int>? ResultAction { get; set; }

    protected override IEnumerable<Label?> FixedLabels => new[] { _caption, _message, _submitText, _cancelText };

    public static ModalReview Build(SceneObject parent)
    {
        var window = Frame(parent, "Review", 900);
        var view = window.Parent!.AddComponent<ModalReview>();
        view._caption = Caption(window);
        view._caption.Text = "REVIEW_TITLE";
        view._message = Message(window, 140, 480);
        view._message.Text = "REVIEW_MESSAGE";
        view._stars = new Toggle[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            var star = Ui.Toggle(window, "Star" + i, "");
            star.Rect.Place(new Vector2(0.5f, 0), new Vector2((i - 2) * 140 + 30, 300), new Vector2(120, 120));
            view._stars[i] = star;
        }
        view.Listen();
        view._cancelText = TextOf(Button(window, "BtnCancel", "BUTTON_CANCEL", view.OnClose, -210, 360));
        view._submitText = TextOf(Button(window, "BtnOK", "BUTTON_OK", view.OnOK, 210, 360));
        return view;
    }

    public int LitStars => _stars.Count(s => s.IsOn);

    /// <summary>Lights stars 0..index and puts the others out, without reporting again.</summary>
    public void OnStar(int index)
    {
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].SetIsOnWithoutNotify(i <= index);
        Listen();
    }

    // listeners are replaced at every change, so setting the toggles never reports back
    private void Listen()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            var index = i;
            _stars[i].OnValueChanged.RemoveAllListeners();
            _stars[i].OnValueChanged.AddListener(_ => OnStar(index));
        }
    }

    public void AllOff()
    {
        foreach (var s in _stars)
            s.SetIsOnWithoutNotify(false);
    }

    public void OnOK() => ResultAction?.Invoke(LitStars);

    public void OnClose() => ResultAction?.Invoke(0);
}

/// <summary>One showing of the rating; the back key reports no stars. Hiding puts every star out.</summary>
public sealed class ModalReviewController(ModalReview view, Action<int>? onResult) : ModalUI.IModal
{
    public void Show()
    {
        view.ResultAction = onResult;
        view.SetVisible(true);
    }

    public void Hide()
    {
        view.AllOff();
        view.SetVisible(false);
    }

    public void Cancel() => onResult?.Invoke(0);
}
