/*
 * Builds one choice button as a node tree and lets its owner fill it afterwards. Build creates the
 * price label just for a premium button and leaves the AI badge hidden; QuestionUI.Add then sets
 * the text, action, badge and price. A tap goes through OnClick, which reads the stored action at
 * that moment, so the action can be set or replaced after building.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>One choice button: the option's text, an optional price and an optional AI badge.</summary>
public sealed class QuestionChoiceUI : Component
{
    public Label? _priceText;
    public Label _choiceText = null!;
    public UiNode? _aiLabel;

    private Action? _onClick;

    public Action? ClickAction { get => _onClick; set => _onClick = value; }

    /// <summary>A plain button, or with a price label a premium one.</summary>
    public static QuestionChoiceUI Build(SceneObject parent, string name, bool premium)
    {
        var button = Ui.Button(parent, name, "");
        var bg = button.GetComponent<Panel>()!;
        bg.Color = premium ? new Vector4(0.98f, 0.88f, 0.6f, 1) : new Vector4(0.95f, 0.95f, 0.97f, 1);
        button.Node.AddComponent(new LayoutElement { PreferredHeight = 150 });
        var ui = button.Node.AddComponent<QuestionChoiceUI>();
        // The builder's "Label" becomes the choice text; the option may wrap onto two lines.
        var text = button.Node.Child("Label")!.GetComponent<Label>()!;
        text.Node.Name = "Text";
        text.FontSize = 44;
        // The price is 160 wide and sits 30 in from the right edge, so an inset of 200 keeps long
        // text clear of it.
        text.Rect.Stretch(40, 10, premium ? 200 : 40, 10);
        ui._choiceText = text;
        if (premium)
        {
            var price = Ui.Label(button.Node, "Price", "", 40, TextAnchor.MiddleRight);
            price.RaycastTarget = false;
            price.Color = new Vector4(0.7f, 0.1f, 0.2f, 1);
            price.Rect.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(160, 80));
            ui._priceText = price;
        }
        var ai = Ui.Panel(button.Node, "Ai", new Vector4(0.3f, 0.6f, 0.95f, 1), 12);
        ai.RaycastTarget = false;
        ai.Rect.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(70, 44));
        var aiText = Ui.Label(ai.Node, "Label", "LABEL_AI", 30);
        // Register takes the label's current text as its key, so it must run while the label still
        // holds "LABEL_AI".
        I18N.Register(aiText);
        aiText.RaycastTarget = false;
        aiText.Color = Ui.White;
        ui._aiLabel = ai.Node;
        ai.Node.SetActive(false);
        button.OnClick.AddListener(ui.OnClick);
        return ui;
    }

    /// <summary>
    /// Also activates the button; null becomes an empty text.
    /// </summary>
    public void SetText(string? text)
    {
        _choiceText.Text = text ?? "";
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// A plain button has no price label and ignores this, which lets QuestionUI.Add pass "0" for a
    /// free choice without showing it.
    /// </summary>
    public void SetPrice(string price)
    {
        if (_priceText != null)
            _priceText.Text = price;
    }

    public void ShowAiLabel(bool show) => _aiLabel?.SetActive(show);

    public void OnClick() => _onClick?.Invoke();
}
