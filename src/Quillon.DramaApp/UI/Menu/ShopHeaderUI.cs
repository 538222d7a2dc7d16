/*
 * Shows the ruby and ticket balances as two tappable boxes in one bar, with a countdown attached
 * to the ticket box. Build creates the bar hidden, so a caller fills in the balances and then
 * calls SetVisible. No balance is stored as a number here: the setters write straight to the
 * labels, and each box can be switched off without touching the bar.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The balances over the menu: rubies, tickets and the countdown to the next free ticket.</summary>
public sealed class ShopHeaderUI : Component
{
    public Label _ruby = null!;
    public Label _ticket = null!;
    public UiNode _rubyRect = null!;
    public UiNode _ticketRect = null!;
    public CountdownLabelUI _counter = null!;

    public static ShopHeaderUI Build(SceneObject parent, Action? onRuby, Action? onTicket)
    {
        var bar = Ui.Node(parent, "ShopHeader");
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.OffsetMin = new Vector2(0, -150);
        bar.Rect.OffsetMax = new Vector2(0, -30);
        var header = bar.AddComponent<ShopHeaderUI>();
        (header._rubyRect, header._ruby) = Box(bar, "Ruby", new Vector4(0.85f, 0.15f, 0.3f, 1), -200, onRuby);
        (header._ticketRect, header._ticket) = Box(bar, "Ticket", new Vector4(0.2f, 0.55f, 0.85f, 1), 200, onTicket);
        // The countdown is a child of the ticket box, so ShowTickets(false) hides it too.
        header._counter = CountdownLabelUI.Build(header._ticketRect, "Counter", 28);
        header._counter._text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(340, 40));
        header._counter._text.Color = Ui.White;
        bar.SetActive(false);
        return header;
    }

    private static (UiNode, Label) Box(UiNode bar, string name, Vector4 color, float x, Action? onClick)
    {
        var box = Ui.Button(bar, name, "", onClick);
        box.GetComponent<Panel>()!.Color = new Vector4(0.1f, 0.1f, 0.15f, 0.85f);
        // Offsets of -200 and 200 with a width of 340 leave 400 - 340 = 60 units between the two
        // boxes.
        box.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(340, 100));
        var icon = Ui.Panel(box.Node, "Icon", color, 30);
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(60, 60));
        var label = box.Node.Child("Label")!.GetComponent<Label>()!;
        label.Alignment = TextAnchor.MiddleRight;
        label.Color = Ui.White;
        // The left inset of 100 keeps a long number clear of the icon.
        label.Rect.Stretch(100, 0, 30, 0);
        // The button was made with an empty text, so this is what shows until the first balance is
        // set.
        label.Text = "0";
        return (box.Node, label);
    }

    public void SetRubies(int rubies) => _ruby.Text = rubies.ToString(CultureInfo.InvariantCulture);

    public void SetTickets(int tickets) => _ticket.Text = tickets.ToString(CultureInfo.InvariantCulture);

    public void ShowRubies(bool show) => _rubyRect.SetActive(show);

    public void ShowTickets(bool show) => _ticketRect.SetActive(show);

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public bool IsVisible => SceneObject.ActiveSelf;
}
