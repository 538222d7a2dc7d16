/*
 * Provides the pieces of the shop page: product tiles, the highlighted deal, the points box and
 * the header with the balances. Each static Build makes the nodes and returns the component that
 * owns them; the caller then fills it through the setters and assigns ClickAction where there is
 * one. The pieces hold no purchase logic and only pass taps on. Product amounts go through the
 * shared ShopItemUI.Format, while balances are written as plain digits. The header also runs its
 * own countdown in Update.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>One product tile: its amount, its price and its icon; a tap runs its action.</summary>
public sealed class ShopItemUI : Component
{
    public Label _price = null!;
    public Label _info = null!;

    /// <summary>Key of a format with one number: the amount's text.</summary>
    public string _currency = "";
    public Panel _icon = null!;

    public Action? ClickAction { get; set; }

    /// <summary>
    /// The tiles, the deal's badge and the header draw on these two colours, so a change here
    /// reaches beyond the tiles.
    /// </summary>
    internal static readonly Vector4 RubyColour = new(0.85f, 0.1f, 0.25f, 1);
    internal static readonly Vector4 TicketColour = new(0.95f, 0.65f, 0.1f, 1);

    /// <summary>
    /// The exchange flag changes only the background tint. Any kind other than Ticket gets the ruby
    /// format, colour and rounder icon.
    /// </summary>
    public static ShopItemUI Build(SceneObject parent, string name, ShopUI.Kind kind, bool exchange)
    {
        var bg = Ui.Panel(parent, name, exchange ? new Vector4(0.93f, 0.96f, 1, 1) : Ui.White, 20);
        var tile = bg.Node.AddComponent<ShopItemUI>();
        tile._currency = kind == ShopUI.Kind.Ticket ? "SHOP_TICKET_AMOUNT" : "SHOP_RUBY_AMOUNT";
        tile._icon = Ui.Panel(bg.Node, "Icon", kind == ShopUI.Kind.Ticket ? TicketColour : RubyColour, kind == ShopUI.Kind.Ticket ? 8 : 40);
        tile._icon.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(110, 110));
        tile._icon.RaycastTarget = false;
        tile._info = Ui.Label(bg.Node, "Info", "", 40);
        tile._info.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(300, 60));
        tile._info.RaycastTarget = false;
        var price = Ui.Panel(bg.Node, "Price", new Vector4(0.3f, 0.45f, 0.75f, 1), 16);
        price.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(260, 80));
        // The price box looks like a button but takes no taps, so they reach the button on the
        // tile itself.
        price.RaycastTarget = false;
        tile._price = Ui.Label(price.Node, "Text", "", 38);
        tile._price.Color = Ui.White;
        tile._price.RaycastTarget = false;
        // ClickAction is read at the moment of the tap, so it may be set or replaced after Build.
        bg.Node.AddComponent<Button>().OnClick.AddListener(() => tile.ClickAction?.Invoke());
        return tile;
    }

    /// <summary>
    /// Null gives an empty price; spaces are made non-breaking so that number and currency are not
    /// split over two lines.
    /// </summary>
    public void SetPrice(string? price) => _price.Text = (price ?? "").NoBreakSpaces();

    /// <summary>
    /// For an amount of 1, Format looks for the key with "_ONE" added, say SHOP_TICKET_AMOUNT_ONE,
    /// and uses it if the table has it. Otherwise, as for 0 or 20, the base key serves. Either text
    /// is formatted with the number.
    /// </summary>
    public void SetAmount(int amount) => _info.Text = Format(_currency, amount);

    public void SetIcon(Vector4 colour) => _icon.Color = colour;

    // "1 tickets" reads wrong: a table may give the singular under KEY_ONE.
    internal static string Format(string key, int amount) =>
        string.Format(CultureInfo.CurrentCulture, I18N.ToText(amount == 1 && I18N.HasKey(key + "_ONE") ? key + "_ONE" : key), amount);
}

/// <summary>The highlighted product of a tab.</summary>
public sealed class ShopHotDealUI : Component
{
    public Label _price = null!;
    public Label _title = null!;
    public string _currency = "";

    public Action? ClickAction { get; set; }

    public static ShopHotDealUI Build(SceneObject parent, string name, ShopUI.Kind kind)
    {
        var bg = Ui.Panel(parent, name, new Vector4(1, 0.93f, 0.8f, 1), 24);
        var deal = bg.Node.AddComponent<ShopHotDealUI>();
        deal._currency = kind == ShopUI.Kind.Ticket ? "SHOP_TICKET_AMOUNT" : "SHOP_RUBY_AMOUNT";
        var badge = Ui.Label(bg.Node, "Badge", "SHOP_HOT_DEAL", 36, TextAnchor.MiddleLeft);
        badge.Rect.Stretch(40, 150, 40, 20);
        badge.Color = ShopItemUI.RubyColour;
        badge.RaycastTarget = false;
        // The badge holds a key and this class has no Start to register it, so it is done here.
        I18N.Register(badge);
        deal._title = Ui.Label(bg.Node, "Title", "", 52, TextAnchor.MiddleLeft);
        deal._title.Rect.Stretch(40, 20, 360, 80);
        deal._title.RaycastTarget = false;
        var price = Ui.Panel(bg.Node, "Price", new Vector4(0.3f, 0.45f, 0.75f, 1), 16);
        price.Rect.Place(new Vector2(1, 0.5f), new Vector2(-180, -10), new Vector2(280, 90));
        price.RaycastTarget = false;
        deal._price = Ui.Label(price.Node, "Text", "", 40);
        deal._price.Color = Ui.White;
        deal._price.RaycastTarget = false;
        bg.Node.AddComponent<Button>().OnClick.AddListener(deal.OnClick);
        return deal;
    }

    public void SetAmount(int amount) => _title.Text = ShopItemUI.Format(_currency, amount);

    public void OnClick() => ClickAction?.Invoke();
}

/// <summary>The exchange tab's box: the points held and the button that earns more.</summary>
public sealed class ShopEarnPointsUI : Component
{
    public Label _points = null!;
    public Label _buttonText = null!;
    private string _key = "SHOP_EARN_POINTS";

    public Action? ClickAction { get; set; }

    public static ShopEarnPointsUI Build(SceneObject parent)
    {
        var bg = Ui.Panel(parent, "EarnPoints", new Vector4(0.9f, 0.97f, 0.9f, 1), 24);
        var box = bg.Node.AddComponent<ShopEarnPointsUI>();
        var caption = Ui.Label(bg.Node, "Caption", "SHOP_POINTS", 36, TextAnchor.MiddleLeft);
        caption.Rect.Stretch(40, 130, 400, 20);
        caption.RaycastTarget = false;
        I18N.Register(caption);
        box._points = Ui.Label(bg.Node, "Points", "0", 64, TextAnchor.MiddleLeft);
        box._points.Rect.Stretch(40, 20, 400, 80);
        box._points.RaycastTarget = false;
        var button = Ui.Button(bg.Node, "BtnEarn", box._key, box.OnClick);
        button.Rect.Place(new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(340, 110));
        button.GetComponent<Panel>()!.Color = new Vector4(0.2f, 0.6f, 0.35f, 1);
        box._buttonText = button.Node.Child("Label")!.GetComponent<Label>()!;
        box._buttonText.Color = Ui.White;
        return box;
    }

    /// <summary>
    /// Runs each time the box becomes active, so a change of language made while it was hidden
    /// shows on its return; unlike the caption, this label is not registered here. The test covers
    /// the time in Build between AddComponent and the assignment of _buttonText.
    /// </summary>
    protected override void OnEnable()
    {
        if (_buttonText is not null)
            _buttonText.Text = I18N.ToText(_key).NoBreakSpaces();
    }

    /// <summary>
    /// Written without group separators, whatever the player's culture: 12500 gives "12500".
    /// </summary>
    public void SetPoints(int points) => _points.Text = points.ToString(CultureInfo.InvariantCulture);

    public void OnClick() => ClickAction?.Invoke();
}

/// <summary>The shop's header: the ruby and ticket balances and the time to the next free ticket.</summary>
public sealed class ShopHeaderUI : Component
{
    public Label _ruby = null!;
    public Label _ticket = null!;
    public UiNode _rubyRect = null!;
    public UiNode _ticketRect = null!;
    public Label _counter = null!;

    /// <summary>
    /// Clock time at which the countdown ends; NaN means none is running.
    /// </summary>
    private double _counterEnd = double.NaN;

    public static ShopHeaderUI Build(SceneObject parent)
    {
        var node = Ui.Node(parent, "Header");
        node.Rect.AnchorMin = new Vector2(0, 1);
        node.Rect.AnchorMax = new Vector2(1, 1);
        node.Rect.OffsetMin = new Vector2(0, -150);
        node.Rect.OffsetMax = new Vector2(0, 0);
        var header = node.AddComponent<ShopHeaderUI>();
        (header._rubyRect, header._ruby) = Balance(node, "Rubies", ShopItemUI.RubyColour, 40, 40);
        (header._ticketRect, header._ticket) = Balance(node, "Tickets", ShopItemUI.TicketColour, 400, 8);
        // Counter and ticket value share one area, 330 - 125 - 20 = 185 units wide, aligned right
        // and left. As a child of the ticket box, the counter disappears with it when ShowTickets
        // hides the box.
        header._counter = Ui.Label(header._ticketRect, "Counter", "", 30, TextAnchor.MiddleRight);
        header._counter.Rect.Stretch(125, 0, 20, 0);
        header._counter.RaycastTarget = false;
        return header;
    }

    private static (UiNode, Label) Balance(UiNode parent, string name, Vector4 colour, float x, float radius)
    {
        var box = Ui.Panel(parent, name, new Vector4(0, 0, 0, 0.35f), 40);
        box.Rect.AnchorMin = box.Rect.AnchorMax = new Vector2(0, 0.5f);
        box.Rect.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(330, 90));
        // With the pivot at the left, x is the box's left edge: rubies span 40 to 370 and tickets
        // start at 400.
        box.Rect.Pivot = new Vector2(0, 0.5f);
        box.RaycastTarget = false;
        var icon = Ui.Panel(box.Node, "Icon", colour, radius);
        icon.Rect.AnchorMin = icon.Rect.AnchorMax = new Vector2(0, 0.5f);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(60, 60));
        icon.RaycastTarget = false;
        var label = Ui.Label(box.Node, "Value", "0", 48, TextAnchor.MiddleLeft);
        label.Rect.Stretch(125, 0, 20, 0);
        label.Color = Ui.White;
        label.RaycastTarget = false;
        return (box.Node, label);
    }

    public void SetRubies(int rubies) => _ruby.Text = rubies.ToString(CultureInfo.InvariantCulture);

    public void SetTickets(int tickets) => _ticket.Text = tickets.ToString(CultureInfo.InvariantCulture);

    public void ShowRubies(bool show) => _rubyRect.SetActive(show);

    public void ShowTickets(bool show) => _ticketRect.SetActive(show);

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    /// <summary>Seconds to the next free ticket; 0 or less shows no countdown.</summary>
    public void SetTimer(double seconds)
    {
        // The seconds are turned into an end time on the real-time clock, so no rounding adds up
        // from frame to frame. With the clock at 100 and 90 seconds to go, the end is 190.
        var now = Host.Current?.Clock.RealTime ?? 0;
        _counterEnd = seconds > 0 ? now + seconds : double.NaN;
        // Brings the label up to date at once instead of at the next Update.
        UpdateCounter(now);
    }

    protected override void Update() => UpdateCounter(Host.Current?.Clock.RealTime ?? 0);

    /// <summary>
    /// Rounds up, so 89.2 seconds left counts as 90 and the last part of a second still as 1; the
    /// text goes empty once the end is reached.
    /// </summary>
    private void UpdateCounter(double now)
    {
        // NaN needs its own test, since NaN <= now is false and would let it through to the cast
        // below.
        if (double.IsNaN(_counterEnd) || _counterEnd <= now)
        {
            _counter.Text = "";
            return;
        }
        // the same hours:minutes:seconds as every other countdown of the menus
        _counter.Text = CountdownLabelUI.Format((int)Math.Ceiling(_counterEnd - now));
    }
}
