using System.Globalization;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The vertical list of choice buttons, in the order they were added.</summary>
public sealed class QuestionUI : Component
{
    public const string AiLabel = "ai";

    private readonly List<QuestionChoiceUI> _buttons = new();

    public UiNode _content = null!;

    /// <summary>Makes the button of a plain choice (false) or of a priced one (true) under a parent.</summary>
    public Func<SceneObject, string, bool, QuestionChoiceUI> _choiceTemplate = QuestionChoiceUI.Build;

    public int _jpCharsPerLine = 18;

    public bool JapaneseLayout { get; set; }

    public IReadOnlyList<QuestionChoiceUI> Buttons => _buttons;

    public static QuestionUI Build(SceneObject parent)
    {
        var root = new UiNode("Questions", parent);
        root.Rect.AnchorMin = new Vector2(0, 0.5f);
        root.Rect.AnchorMax = new Vector2(1, 0.5f);
        root.Rect.OffsetMin = new Vector2(80, -300);
        root.Rect.OffsetMax = new Vector2(-80, 500);
        var list = root.AddComponent<QuestionUI>();
        var content = Ui.Node(root, "Content");
        content.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 30,
            ChildForceExpandWidth = true,
            ControlChildHeight = true,
            ChildAlignment = TextAnchor.MiddleCenter,
        });
        list._content = content;
        root.SetActive(false);
        return list;
    }

    public void Add(string? text, int price, string? label, Action? action)
    {
        text ??= "";
        // A choice in a language of words (a story not translated) keeps its words whole.
        if (JapaneseLayout && _jpCharsPerLine > 0 && JpLineSplitter.IsMostlyJapanese(new RichParser(text).GetPlainText()))
            text = JpLineSplitter.WrapLines(new RichParser(text).GetPlainText(), _jpCharsPerLine).NoBreakSpaces();
        var button = _choiceTemplate(_content, "BtnChoice" + _buttons.Count.ToString(CultureInfo.InvariantCulture), price >= 1);
        button.SetText(text);
        button.ClickAction = action;
        button.ShowAiLabel(string.Equals(label, AiLabel, StringComparison.Ordinal));
        _buttons.Add(button);
        button.SetPrice(price.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Destroys every button and hides the list.</summary>
    public void Clear()
    {
        foreach (var b in _buttons)
        {
            b.SceneObject.SetActive(false);
            SceneObject.Destroy(b.SceneObject);
        }
        _buttons.Clear();
        SetVisible(false);
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);
}
