/*
 * Builds the shop panel in code, then fills it from a product list one tab at a time. Build lays
 * out a hidden tree and wires the tab toggles. SetProducts, SetVisible and ShowTab may be called
 * before Start, but until _started is set they leave the tiles unbuilt and Start does the first
 * filling. From then on a tapped toggle, a new list and a new showing all lead to UpdateProducts,
 * which rebuilds tiles and boxes from _products and records _currentTab.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The shop panel: three tabs of product tiles (rubies, tickets, exchange), the hot deal of the rubies and
/// tickets tabs, the earn-points box of the exchange tab and the balances in its header.
/// </summary>
public sealed class ShopUI : Component
{
    public enum Tab
    {
        Rubies = 0,
        Tickets = 1,
        Exchange = 2,
    }

    /// <summary>What a product gives.</summary>
    public enum Kind
    {
        Ruby = 0,
        Ticket = 1,
    }

    /// <summary>One product as the shop shows it; its action buys or exchanges it.</summary>
    public sealed class Product
    {
        /// <summary>
        /// Picks the tab that lists the product. The kind separately picks the icon set and the hot
        /// deal box, so the exchange tab can mix both kinds.
        /// </summary>
        public Tab tab;
        public Kind kind;
        public string price = "";
        public int amount;
        public bool hot;
        public Action? action;
    }

    public Label _title = null!;
    public UiNode _content = null!;
    public Toggle _rubiesTab = null!;
    public Toggle _ticketsTab = null!;
    public Toggle _exchangeTab = null!;
    public ShopHotDealUI _rubyHotDeal = null!;
    public ShopHotDealUI _ticketHotDeal = null!;
    public ShopEarnPointsUI _earnPoints = null!;
    public ShopHeaderUI _shopHeader = null!;
    public Vector4[] _rubyIcons = [new(0.85f, 0.1f, 0.25f, 1), new(0.75f, 0.05f, 0.4f, 1), new(0.6f, 0.0f, 0.5f, 1)];
    public Vector4[] _ticketIcons = [new(0.95f, 0.65f, 0.1f, 1), new(0.95f, 0.5f, 0.05f, 1)];

    /// <summary>
    /// The key is kept beside its label because the translation overwrites the label's text, which
    /// could then not be looked up again.
    /// </summary>
    private readonly List<(Label Label, string Key)> _localised = [];
    private bool _collected;
    private bool _started;
    private IReadOnlyList<Product>? _products;
    /// <summary>
    /// Before Start this is the tab to open on; afterwards it is the tab last filled.
    /// </summary>
    private Tab _currentTab = Tab.Rubies;

    /// <summary>Runs when the close button is tapped.</summary>
    public Action? OnCloseAction { get; set; }

    public Tab CurrentTab => _currentTab;

    public IReadOnlyList<Product>? Products => _products;

    public static ShopUI Build(SceneObject parent)
    {
        var panel = Ui.Panel(parent, "Shop", new Vector4(0.96f, 0.94f, 0.97f, 1));
        var shop = panel.Node.AddComponent<ShopUI>();
        var top = Ui.Panel(panel.Node, "Top", new Vector4(0.35f, 0.2f, 0.45f, 1));
        top.Rect.AnchorMin = new Vector2(0, 1);
        top.Rect.AnchorMax = new Vector2(1, 1);
        top.Rect.OffsetMin = new Vector2(0, -330);
        top.Rect.OffsetMax = Vector2.Zero;
        shop._shopHeader = ShopHeaderUI.Build(top.Node);
        shop._title = Ui.Label(top.Node, "Title", "SHOP_TITLE", 64);
        shop._title.Color = Ui.White;
        shop._title.Rect.Stretch(40, 40, 160, 170);
        var close = Ui.Button(top.Node, "BtnClose", "×", shop.OnClose);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-80, -75), new Vector2(110, 110));

        var tabs = Ui.Node(panel.Node, "Tabs");
        tabs.Rect.AnchorMin = new Vector2(0, 1);
        tabs.Rect.AnchorMax = new Vector2(1, 1);
        tabs.Rect.OffsetMin = new Vector2(30, -470);
        tabs.Rect.OffsetMax = new Vector2(-30, -350);
        // The handlers below end in UpdateProducts, which uses _content and the three boxes made
        // further down, so no tab may be switched on before Build has finished.
        var group = tabs.AddComponent<ToggleGroup>();
        shop._rubiesTab = TabToggle(tabs, "TabRubies", "SHOP_TAB_RUBIES", group, 0, () => shop.UpdateProducts(Tab.Rubies));
        shop._ticketsTab = TabToggle(tabs, "TabTickets", "SHOP_TAB_TICKETS", group, 1, () => shop.UpdateProducts(Tab.Tickets));
        shop._exchangeTab = TabToggle(tabs, "TabExchange", "SHOP_TAB_EXCHANGE", group, 2, () => shop.UpdateProducts(Tab.Exchange));

        var body = Ui.Node(panel.Node, "Body");
        // The header is 330 high, the tab row spans 350 to 470 below the panel's top, and 490
        // keeps the same gap of 20 above the body. Changing one height means moving the rest.
        body.Rect.Stretch(30, 30, 30, 490);
        shop._rubyHotDeal = HotDeal(body, "RubyHotDeal", Kind.Ruby);
        shop._ticketHotDeal = HotDeal(body, "TicketHotDeal", Kind.Ticket);
        shop._earnPoints = ShopEarnPointsUI.Build(body);
        Top(shop._earnPoints.SceneObject as UiNode, 220);
        shop._content = Ui.Node(body, "Content");
        // Leaves room for the 220 high box above the grid plus a gap of 30.
        shop._content.Rect.Stretch(0, 0, 0, 250);
        shop._content.AddComponent(new GridLayoutGroup { CellSize = new Vector2(320, 340), Spacing = new Vector2(20, 20), Columns = 3 });
        panel.Node.SetActive(false);
        return shop;
    }

    private static ShopHotDealUI HotDeal(UiNode body, string name, Kind kind)
    {
        var deal = ShopHotDealUI.Build(body, name, kind);
        Top(deal.SceneObject as UiNode, 220);
        return deal;
    }

    /// <summary>
    /// Accepts null only because callers pass the result of an "as" cast; a null node throws at the
    /// first line.
    /// </summary>
    private static void Top(UiNode? node, float height)
    {
        node!.Rect.AnchorMin = new Vector2(0, 1);
        node.Rect.AnchorMax = new Vector2(1, 1);
        node.Rect.OffsetMin = new Vector2(0, -height);
        node.Rect.OffsetMax = Vector2.Zero;
    }

    private static Toggle TabToggle(UiNode tabs, string name, string key, ToggleGroup group, int index, Action onSelected)
    {
        var t = Ui.Toggle(tabs, name, key, group);
        // Each tab takes a third of the row: index 1 runs from 1/3 to 2/3. The insets of 8 on both
        // sides leave 16 between neighbours. Another tab would need a new divisor here.
        t.Rect.AnchorMin = new Vector2(index / 3f, 0);
        t.Rect.AnchorMax = new Vector2((index + 1) / 3f, 1);
        t.Rect.OffsetMin = new Vector2(8, 0);
        t.Rect.OffsetMax = new Vector2(-8, 0);
        // a tab is a whole button: the box is its background, the tick its highlight
        var box = t.Node.Child("Background")!;
        box.Rect.Stretch();
        box.GetComponent<Panel>()!.Color = new Vector4(0.85f, 0.82f, 0.9f, 1);
        box.GetComponent<Panel>()!.Radius = 20;
        var tick = box.Child("Checkmark")!;
        tick.Rect.Stretch(0, 0, 0, 0);
        tick.GetComponent<Panel>()!.Color = new Vector4(0.55f, 0.35f, 0.7f, 1);
        tick.GetComponent<Panel>()!.Radius = 20;
        var label = t.Node.Child("Label")!.GetComponent<Label>()!;
        label.Rect.Stretch();
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        // The tab being left reports false and is ignored, so a switch fills the panel for the
        // newly selected tab only.
        t.OnValueChanged.AddListener(on =>
        {
            if (on)
                onSelected();
        });
        return t;
    }

    protected override void Start()
    {
        _started = true;
        // Switching the toggles on runs their handlers, which overwrite _currentTab, so the
        // requested tab is saved first. With Tickets requested, the sequence ends on Rubies and
        // ShowTab then goes back to Tickets.
        var wished = _currentTab;
        _exchangeTab.IsOn = true;
        _ticketsTab.IsOn = true;
        _rubiesTab.IsOn = true;
        if (_currentTab != wished)
            ShowTab(wished);
        I18N.Register(_title);
    }

    // every label that shows a key when the shop first opens is localised again at every showing
    private void Collect(SceneObject node)
    {
        if (node.GetComponent<Label>() is { } label && I18N.HasKey(label.Text))
            _localised.Add((label, label.Text));
        foreach (var child in node.Children)
            Collect(child);
    }

    public void SetVisible(bool visible)
    {
        // Collecting happens once, before any text is translated, because a label is recognised by
        // its text still being a key. Labels created later are not in the list.
        if (visible && !_collected)
        {
            _collected = true;
            Collect(SceneObject);
        }
        SceneObject.SetActive(visible);
        if (!visible)
            return;
        foreach (var (label, key) in _localised)
            label.Text = I18N.ToText(key);
        if (_started)
            UpdateProducts(_currentTab);
    }

    public bool IsVisible() => SceneObject.ActiveSelf;

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so later changes to it show only at the next
    /// refill. Null empties the panel.
    /// </summary>
    public void SetProducts(IReadOnlyList<Product>? products)
    {
        _products = products;
        if (_started)
            UpdateProducts(_currentTab);
    }

    public void ShowTab(Tab tab)
    {
        if (!_started)
        {
            _currentTab = tab;
            return;
        }
        var toggle = tab switch { Tab.Tickets => _ticketsTab, Tab.Exchange => _exchangeTab, _ => _rubiesTab };
        // A toggle that is already on would report no change, so the refill is called directly;
        // otherwise switching it on refills through its listener.
        if (toggle.IsOn)
            UpdateProducts(tab);
        else
            toggle.IsOn = true;
        _currentTab = tab;
        UpdateHeader(tab);
    }

    /// <summary>
    /// Fills the panel without touching the toggles; ShowTab also moves the highlight.
    /// </summary>
    public void OnTabRubies() => UpdateProducts(Tab.Rubies);

    public void OnTabTickets() => UpdateProducts(Tab.Tickets);

    public void OnTabExchange() => UpdateProducts(Tab.Exchange);

    public void OnClose() => OnCloseAction?.Invoke();

    public void UpdateProducts(Tab tab)
    {
        UpdateHeader(tab);
        _currentTab = tab;
        // The children are copied to a list first, since destroying them may change the collection
        // being walked. Hiding each one takes it out of view even if its destruction is completed
        // later.
        foreach (var child in _content.Children.ToList())
        {
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
        _earnPoints.SceneObject.SetActive(false);
        _rubyHotDeal.SceneObject.SetActive(false);
        _ticketHotDeal.SceneObject.SetActive(false);
        // With no list even the exchange tab's earn-points box stays hidden; an empty list still
        // shows it.
        if (_products is null)
            return;
        Product? hot = null;
        int rubies = 0, tickets = 0;
        foreach (var p in _products.Where(p => p.tab == tab))
        {
            // The first product stands in until a flagged one appears, and the last flagged one
            // wins: for A, B (hot), C (hot) the deal is C, and with no flags it is A. The chosen
            // product keeps its tile in the grid as well.
            if (hot is null || p.hot)
                hot = p;
            // Counts each kind separately from 0, while the tile name uses the sum from 1. Ruby,
            // ticket, ruby gives n = 0, 0, 1 and Item1, Item2, Item3.
            var n = p.kind == Kind.Ticket ? tickets++ : rubies++;
            var tile = ShopItemUI.Build(_content, "Item" + (rubies + tickets), p.kind, tab == Tab.Exchange);
            tile.SetPrice(p.price);
            tile.SetAmount(p.amount);
            tile.ClickAction = p.action;
            var icons = p.kind == Kind.Ticket ? _ticketIcons : _rubyIcons;
            // Products beyond the last icon reuse it: the fourth ruby product has n = 3 and takes
            // index 2 of three. An empty array would give index -1, hence the check.
            if (icons.Length > 0)
                tile.SetIcon(icons[Math.Min(n, icons.Length - 1)]);
        }
        if (tab == Tab.Exchange)
        {
            _earnPoints.SceneObject.SetActive(true);
            return;
        }
        if (hot is null)
            return;
        // The box follows the product's kind, not the tab.
        var deal = hot.kind == Kind.Ticket ? _ticketHotDeal : _rubyHotDeal;
        deal.SceneObject.SetActive(true);
        deal._price.Text = hot.price;
        deal.SetAmount(hot.amount);
        deal.ClickAction = hot.action;
    }

    /// <summary>
    /// The exchange tab passes both tests and so shows both balances; the other two show only their
    /// own.
    /// </summary>
    private void UpdateHeader(Tab tab)
    {
        _shopHeader.ShowRubies(tab != Tab.Tickets);
        _shopHeader.ShowTickets(tab != Tab.Rubies);
    }
}
