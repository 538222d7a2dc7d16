/*
 * Runs the shop screen through ShopController and reads the result from the node tree. The
 * constructor fills the text table, builds the screen and the controller and steps once; a test
 * then typically calls the controller, steps the host so that the change takes effect, and finds
 * or clicks nodes by path. Product actions land in _taps and continuations in local counters,
 * which shows when they run as well as whether. The text table is static, so Dispose resets it.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Shop;

/// <summary>The shop panel, its header and the currency dialogs on a headless 1080 x 1920 host.</summary>
[Collection("static app state")]
public sealed class ShopScreenTests : IDisposable
{
    private const string Root = "Menu/" + ShopScreen.NodeName;
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly UiSystem _ui;
    private readonly ShopScreen _screen;
    private readonly ShopController _shop;
    private readonly List<string> _taps = [];

    public ShopScreenTests()
    {
        I18N.SetI18N(new Dictionary<string, string>
        {
            ["SHOP_RUBY_AMOUNT"] = "{0} rubies", ["SHOP_TICKET_AMOUNT"] = "{0} tickets", ["MS_NOT_ENOUGH_RUBY"] = "Too few rubies",
            ["LOGIN_BONUS_RUBY_MESSAGE"] = "One ruby", ["LOGIN_BONUS_RUBIES_MESSAGE"] = "{0} rubies!", ["MS_NOT_ENOUGH_POINT"] = "Too few points", ["POINT_GET_COMPLETE"] = "You got {0} points!",
        });
        _ui = UiSystem.For(_host);
        _screen = ShopScreen.Build(_ui);
        // The real clock serves here because the countdown test works from the current time; the
        // review test builds its own controller with a clock it can move.
        _shop = new ShopController(_screen, TimeProvider.System);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        I18N.Reset();
    }

    private ShopUI.Product P(ShopUI.Tab tab, ShopUI.Kind kind, int amount, bool hot = false, string price = "$1") =>
        new() { tab = tab, kind = kind, amount = amount, hot = hot, price = price, action = () => _taps.Add(tab + ":" + amount) };

    private string Dump() => _ui.Dump(UiLayerId.Menu);

    /// <summary>
    /// A missing node counts as inactive, so Assert.False also holds for a path that does not
    /// exist.
    /// </summary>
    private bool Active(string path) => _ui.Find(Root + "/" + path) is { ActiveInHierarchy: true };

    /// <summary>
    /// The node must exist and carry a Label, but it need not be visible, so balances can be read
    /// while the shop is closed.
    /// </summary>
    private string Text(string path) => _ui.Find(Root + "/" + path)!.GetComponent<Label>()!.Text;

    private void Open(ShopUI.Tab tab)
    {
        _shop.ShowShop(tab);
        _host.Step(2);
    }

    [Fact]
    public void The_hot_deal_is_the_last_flagged_product_or_the_first_and_keeps_its_tile()
    {
        var r = ShopUI.Tab.Rubies;
        // Two ruby products are flagged, 50 and 120, and the later one becomes the hot deal. It
        // keeps its tile in the list as well, so three tiles stay active, counted from Item1.
        _shop.SetShopProducts([P(r, ShopUI.Kind.Ruby, 10), P(r, ShopUI.Kind.Ruby, 50, hot: true), P(r, ShopUI.Kind.Ruby, 120, hot: true),
            P(ShopUI.Tab.Tickets, ShopUI.Kind.Ticket, 5), P(ShopUI.Tab.Tickets, ShopUI.Kind.Ticket, 12)], null);
        Open(r);
        Assert.True(Active("Shop/Body/RubyHotDeal"));
        Assert.False(Active("Shop/Body/TicketHotDeal"));
        Assert.Equal("120 rubies", Text("Shop/Body/RubyHotDeal/Title"));
        Assert.Equal(3, _ui.Find(Root + "/Shop/Body/Content")!.Children.Count(c => c.ActiveInHierarchy));
        _host.Click(Root + "/Shop/Body/RubyHotDeal");
        _host.Click(Root + "/Shop/Body/Content/Item1");
        Assert.Equal(["Rubies:120", "Rubies:10"], _taps);

        // no product flagged: the first of the tab
        _host.Click(Root + "/Shop/Tabs/TabTickets");
        _host.Step();
        Assert.True(Active("Shop/Body/TicketHotDeal"));
        Assert.Equal("5 tickets", Text("Shop/Body/TicketHotDeal/Title"));
        Assert.False(Active("Shop/Top/Header/Rubies"));
        Assert.True(Active("Shop/Top/Header/Tickets"));
    }

    /// <summary>
    /// With the singular key present, 1 gives 1 ticket, while 0 and 2 keep the general text.
    /// Without that key, 1 falls back to the general text and reads 1 tickets.
    /// </summary>
    [Theory]
    [InlineData(1, false, "1 tickets")]
    [InlineData(1, true, "1 ticket")]
    [InlineData(2, true, "2 tickets")]
    [InlineData(0, true, "0 tickets")]
    public void An_amount_of_one_takes_the_singular_when_the_table_has_it(int amount, bool singular, string expected)
    {
        var table = new Dictionary<string, string> { ["SHOP_TICKET_AMOUNT"] = "{0} tickets" };
        if (singular)
            table["SHOP_TICKET_AMOUNT_ONE"] = "{0} ticket";
        I18N.SetI18N(table);
        Assert.Equal(expected, ShopItemUI.Format("SHOP_TICKET_AMOUNT", amount));
    }

    [Fact]
    public void An_empty_tab_shows_no_tiles_and_the_exchange_tab_shows_both_balances_and_the_earn_points_box()
    {
        _shop.SetShopProducts([P(ShopUI.Tab.Rubies, ShopUI.Kind.Ruby, 10)], null);
        Open(ShopUI.Tab.Exchange);
        Assert.DoesNotContain(_ui.Find(Root + "/Shop/Body/Content")!.Children, c => c.ActiveInHierarchy);
        Assert.False(Active("Shop/Body/RubyHotDeal"));
        Assert.True(Active("Shop/Body/EarnPoints"));
        Assert.True(Active("Shop/Top/Header/Rubies") && Active("Shop/Top/Header/Tickets"));
        var earned = 0;
        // The handler is set after the tab has opened, so the button must look it up at the click.
        _shop.OnEarnPoints = () => earned++;
        _host.Click(Root + "/Shop/Body/EarnPoints/BtnEarn");
        Assert.Equal(1, earned);
    }

    [Fact]
    public void Tiles_beyond_the_icon_list_take_its_last_icon()
    {
        _shop.SetShopProducts(Enumerable.Range(1, 5).Select(i => P(ShopUI.Tab.Rubies, ShopUI.Kind.Ruby, i)).ToList(), null);
        Open(ShopUI.Tab.Rubies);
        var icons = _screen._shop._rubyIcons;
        var colours = _ui.Find(Root + "/Shop/Body/Content")!.Children.Where(c => c.ActiveInHierarchy)
            .Select(t => t.Children.First(c => c.Name == "Icon").GetComponent<Panel>()!.Color).ToList();
        // The colour identifies the icon. The list ends at index 2, so the third, fourth and fifth
        // tiles share that entry.
        Assert.Equal([icons[0], icons[1], icons[2], icons[2], icons[2]], colours);
    }

    [Fact]
    public void A_tab_asked_for_before_the_shop_started_is_the_one_it_opens_on()
    {
        // A second host is needed because the constructor has already stepped the shared one, and
        // this case is about calls made before the first frame.
        using var host = new HeadlessHost(1080, 1920);
        var screen = ShopScreen.Build(UiSystem.For(host));
        screen._shop.ShowTab(ShopUI.Tab.Tickets);
        screen._shop.SetVisible(true);
        host.Step(2);
        Assert.Equal(ShopUI.Tab.Tickets, screen._shop.CurrentTab);
        Assert.True(screen._shop._ticketsTab.IsOn);
        Assert.False(screen._shop._rubiesTab.IsOn);
    }

    /// <summary>
    /// The numbers are three balances, then three needs, in the order rubies, tickets, points. In
    /// the first row rubies (3 of 5) and tickets (0 of 1) both fall short, yet one dialog appears,
    /// for rubies. In the last row 99 points miss 100, and the dialog is a plain message that opens
    /// no shop.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 5, 1, 0, "NotEnoughRuby", ShopUI.Tab.Rubies)]
    [InlineData(9, 0, 0, 5, 1, 0, "NotEnoughTicket", ShopUI.Tab.Tickets)]
    [InlineData(9, 1, 99, 5, 1, 100, "Message", null)]
    public void Only_the_first_short_currency_gets_its_dialog_and_it_leads_to_the_matching_tab(
        int ruby, int ticket, int point, int needRubies, int needTickets, int needPoints, string dialog, ShopUI.Tab? tab)
    {
        _shop.SetUserStatus(new DramaClient.UserStatus { ruby = ruby, ticket = ticket, point = point }, null);
        Assert.False(_shop.CheckRequiredAssets(needRubies, needTickets, needPoints, null));
        _host.Step();
        var shown = new[] { "NotEnoughRuby", "NotEnoughTicket", "Message" }.Where(d => Active("Modals/" + d)).ToList();
        Assert.Equal([dialog], shown);
        _host.Click(Root + "/Modals/" + dialog + "/Window/BtnOK");
        _host.Step();
        Assert.Equal(tab is not null, _shop.IsShopVisible);
        if (tab is { } t)
            Assert.Equal(t, _screen._shop.CurrentTab);
        // Five less ten is -5: a need below zero is met by whatever balance the row has set.
        Assert.True(_shop.CheckRequiredAssets(needRubies - 10, 0, 0, null));
    }

    [Fact]
    public void Without_a_status_every_balance_is_zero_and_the_default_text_shows()
    {
        Assert.True(_shop.CheckRequiredAssets(0, 0, 0, null));
        Assert.False(_shop.CheckRequiredAssets(1, 0, 0, null));
        _host.Step();
        Assert.Equal("Too few rubies", Text("Modals/NotEnoughRuby/Window/Message"));
        // the back key declines: no shop
        Assert.True(_screen._modals.TryCloseTopmost());
        Assert.False(_shop.IsShopVisible);
    }

    [Fact]
    public void Points_gained_are_shown_before_the_continuation_and_the_balances_follow_every_status()
    {
        var done = 0;
        // The first status has nothing to be compared with, so its 10 points are not a gain and
        // the continuation runs at once.
        _shop.SetUserStatus(new DramaClient.UserStatus { ruby = 4, ticket = 2, point = 10 }, () => done++);
        Assert.Equal(1, done);
        // the next free ticket in 1 h 2 min 5 s (4 s when a second turns meanwhile), as every countdown of the menus writes it
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _shop.SetUserStatus(new DramaClient.UserStatus { ruby = 14, ticket = 2, point = 22, freeTicketTime = (int)(now + 3725) }, () => done++);
        Assert.Matches("^01:02:0[45]$", Text("Balances/Tickets/Counter"));
        _host.Step();
        // The points rose from 10 to 22, so a message about 12 holds the continuation back until
        // its button is pressed.
        Assert.Equal(1, done);
        Assert.Contains("12", Text("Modals/Message/Window/Message"));
        _host.Click(Root + "/Modals/Message/Window/BtnOK");
        Assert.Equal(2, done);
        Assert.Equal("14", Text("Shop/Top/Header/Rubies/Value"));
        Assert.Equal("14", Text("Balances/Rubies/Value"));
        Assert.Equal("22", Text("Shop/Body/EarnPoints/Points"));

        _shop.SetRubiesVisible(true);
        _host.Step();
        Assert.True(Active("Balances/Rubies"));
        Assert.False(Active("Balances/Tickets"));
        _shop.SetRubiesVisible(false);
        _host.Step();
        Assert.False(Active("Balances"));
    }

    /// <summary>
    /// One ruby takes its own text and five fill the placeholder. With no rubies there is no
    /// dialog: the tickets are logged and the continuation runs straight away.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "One ruby")]
    [InlineData(5, 0, "5 rubies!")]
    [InlineData(0, 3, null)]
    public void The_login_bonus_shows_rubies_only(int rubies, int tickets, string? message)
    {
        var closed = 0;
        using var log = Log.Capture();
        // ShowLoginBonus takes tickets before rubies, the reverse of this test's parameters.
        _shop.ShowLoginBonus(tickets, rubies, () => closed++);
        _host.Step();
        Assert.Equal(message is not null, Active("Modals/Prize"));
        Assert.Equal(tickets > 0, log.Contains("Login bonus: 3 tickets added to the balance"));
        Assert.Empty(log.Messages(LogLevel.Error));
        if (message is null)
        {
            Assert.Equal(1, closed);
            return;
        }
        Assert.Equal(message, Text("Modals/Prize/Window/Message"));
        Assert.True(Active("Modals/Prize/Window/Icon"));
        Assert.False(Active("Modals/Prize/Window/CustomIcon"));
        _host.Click(Root + "/Modals/Prize/Window/BtnOK");
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_review_asks_at_most_weekly_five_stars_silence_it_and_hiding_turns_the_stars_off()
    {
        var clock = new ManualClock(DateTimeOffset.FromUnixTimeSeconds(1_900_000_000));
        // The same screen gets a second controller with a movable clock and settings of its own.
        // Their last asked time starts at 0, so the first request is due.
        var shop = new ShopController(_screen, clock) { Settings = new LocalUserSettings() };
        var answers = new List<int>();
        var writes = 0;
        shop.OnSettingsChanged = _ => writes++;

        shop.ShowReview(answers.Add);
        _host.Step();
        // Tap counts from 0, so 2 gives three stars and 4, further down, gives five.
        _screen._modals._review.Tap(2);
        Assert.Equal(3, _screen._modals._review.Stars);
        _host.Click(Root + "/Modals/Review/Window/BtnOK");
        // Three stars are followed by a message, which has to be closed too; five stars answer
        // straight from the review's own button.
        _host.Click(Root + "/Modals/Message/Window/BtnOK");
        Assert.Equal([3], answers);
        // The dialog is used again, so stars left lit would show up in the next review.
        Assert.Equal(0, _screen._modals._review.Stars);

        // Six days are short of a week, so the request is answered with 0 at once and no dialog
        // opens. Seven more days make 13 since the first review, and it is shown again.
        clock.Advance(TimeSpan.FromDays(6));
        shop.ShowReview(answers.Add);
        Assert.Equal([3, 0], answers);
        Assert.False(Active("Modals/Review"));

        clock.Advance(TimeSpan.FromDays(7));
        shop.ShowReview(answers.Add);
        _host.Step();
        _screen._modals._review.Tap(4);
        _host.Click(Root + "/Modals/Review/Window/BtnOK");
        Assert.Equal([3, 0, 5], answers);
        Assert.True(shop.Settings.userReviewedAsPerfect);

        // Thirty days after five stars the request is still turned down; 64 more make 94, by which
        // time the dialog opens again.
        clock.Advance(TimeSpan.FromDays(30));
        shop.ShowReview(answers.Add);
        Assert.Equal(0, answers[^1]);
        clock.Advance(TimeSpan.FromDays(64));
        shop.ShowReview(answers.Add);
        _host.Step();
        Assert.True(Active("Modals/Review"));
        Assert.True(writes >= 5);
    }
}
