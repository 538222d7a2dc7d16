/*
 * Plays the desktop application in process on a headless host and checks rubies, tickets, the shop
 * and repeated calls. A test plays to the point it needs, changes a wallet or queues a fault on
 * the server, and waits with Until for the UI or the recorded requests to show the effect. The
 * application learns of a wallet changed on the server only after it refreshes, so tests resume it
 * and wait for the new balance. A repeated call must keep its X-commandId and take effect once.
 * Program.App is static, so these tests share a collection with PlayThroughTests.
 */
using Quillon.ContentPack;
using Quillon.Desktop;
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.StandIn;
using Program = Quillon.Desktop.Program;

namespace Quillon.EndToEnd.Tests;

/// <summary>The shop and the currencies of the real application against a strict stand-in.</summary>
[Collection(nameof(PlayThroughTests))]
public sealed class EconomyTests : IDisposable
{
    private const string Shop = "Menu/ShopScreen/Shop";
    private const string Modals = "Menu/ShopScreen/Modals";
    private readonly InProcessApp _app = new();

    /// <summary>
    /// Runs after the field initialiser has created _app and before a test launches the program.
    /// The settings are read first and only the language is changed, because the tests compare
    /// English texts.
    /// </summary>
    public EconomyTests()
    {
        var settings = LocalUserSettings.Read(LocalUserSettings.FileName);
        settings.language = "English";
        Assert.True(settings.Write());
    }

    private StandInServer _server => _app.Server;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_premium_choice_without_rubies_leads_through_the_shop_and_is_taken_after_buying()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        Program.Launch(host);
        // the login bonus waits behind the loading screen until the season selection shows
        Until(host, () => Active(ui, Modals + "/Prize") && !Active(ui, "Loading/Loading/Screen"), "the login bonus");
        Assert.Contains("You got 5 rubies.", ui.Dump(UiLayerId.Menu), StringComparison.Ordinal);
        // FirstStart is handed the waiting function, so its waits run on this host and report
        // failures like the others.
        FirstStart.ChooseSeason(host, ui, 0, (c, w) => Until(host, c, w));
        FirstStart.EnterName(host, ui, "Ann", (c, w) => Until(host, c, w));
        Until(host, () => Program.App is { IsPlaying: true } && Active(ui, "Menu/Menu/Buttons/BtnHome"), "play");
        // no advert service is configured: the login's video bonus gets no button
        Assert.Null(Program.App!.VideoBonusAction);
        Assert.False(Active(ui, "Menu/Menu/Buttons/VideoBtn"));

        var user = _server.Control.Users.Single();
        _server.Control.SetWallet(user, ruby: 0);
        // Resuming makes the application fetch its balance. Without the wait below, the tap could
        // still be judged by the old number of rubies.
        Program.App!.ProcessApplicationPause(false);
        Until(host, () => Program.App.Shop!.Status?.ruby == 0, "the new balance");

        var premium = ToThePremiumChoice(host, ui);
        host.Click(premium);
        Until(host, () => Active(ui, Modals + "/NotEnoughRuby"), "the not-enough dialog");
        Assert.Contains("You need more rubies for this choice.", ui.Dump(UiLayerId.Menu), StringComparison.Ordinal);
        // The choice is turned down before a purchase is sent, so the server has nothing to
        // refuse.
        Assert.DoesNotContain(_server.Control.Requests, r => r.Batch == "LocalPurchase");
        host.Click(Modals + "/NotEnoughRuby/Window/BtnOK");

        Until(host, () => Active(ui, Shop) && Active(ui, Shop + "/Body/Content/Item1"), "the shop's ruby tiles");
        // The dialog's OK must open the shop on the ruby tab, not merely open it.
        Assert.True(ui.Find(Shop + "/Tabs/TabRubies")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal("0", HeaderRubies(ui));
        host.Click(Shop + "/Body/Content/Item1");
        Until(host, () => Active(ui, Modals + "/StorePurchase"), "the store's question");
        Assert.Contains("10 rubies", ui.Dump(UiLayerId.Menu), StringComparison.Ordinal);
        host.Click(Modals + "/StorePurchase/Window/BtnBuy");
        Until(host, () => Active(ui, Modals + "/Message") && ui.Dump(UiLayerId.Menu).Contains("Thank you for your purchase.", StringComparison.Ordinal),
            "the purchase message");
        // 0 + 10 = 10, checked both in the header the player sees and in the server's wallet.
        Assert.Equal("10", HeaderRubies(ui));
        Assert.Equal(10, _server.Control.GetWallet(user).Ruby);
        host.Click(Modals + "/Message/Window/BtnOK");
        host.Click(Shop + "/Top/BtnClose");

        // The choice was not used up by the failed try, so the path found earlier still leads to
        // its button.
        host.Click(premium);
        Until(host, () => Program.App.Save!.Get()!.commandId == "e1c1-tea", "the tea branch");
        // 10 rubies minus 2 for the choice leaves 8.
        Assert.Equal(8, _server.Control.GetWallet(user).Ruby);
        // Counts the whole run, so the first tap, made without rubies, sent nothing.
        Assert.Equal(1, _server.Control.Requests.Count(r => r.Batch == "LocalPurchase"));
        Assert.Empty(_server.Control.Violations);
    }

    [Fact]
    public void Background_calls_that_fail_are_made_again_the_save_upload_on_pause_and_the_ticket_refill()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        StartPlaying(host, ui);
        var user = _server.Control.Users.Single();
        // Counts the recorded requests anew on each call, so a condition given to Until sees later
        // ones.
        int Count(string batch) => _server.Control.Requests.Count(r => r.Batch == batch);

        // the upload on pause fails: the save is kept and sent again, not dropped
        _server.Control.AddFault("050004", StandIn.Control.Fault.Status(2));
        Program.App!.ProcessApplicationPause(true);
        // Waits for the log line as well as the request, so the failure has been handled before
        // the repeat is looked for.
        Until(host, () => Count("SaveUserData") == 1 && LogText().Contains("it is kept and sent again", StringComparison.Ordinal), "the failed upload");
        Until(host, () => Count("SaveUserData") == 2 && _server.Control.Requests.Last(r => r.Batch == "SaveUserData").XStatus == "1", "the upload sent again");

        // a due refill that fails is asked for again with the same command id
        _server.Control.SetWallet(user, ticket: 2);
        // The time lies five seconds in the past, which makes the refill due. It has to be set
        // before the application resumes, as resuming is what leads to the request.
        _server.Control.SetTimeStamps(user, freeTicket: _server.Control.Now.ToUnixTimeSeconds() - 5);
        _server.Control.AddFault("050011", StandIn.Control.Fault.Status(2));
        Program.App.ProcessApplicationPause(false);
        Until(host, () => Count("TicketRefill") == 2 && _server.Control.Requests.Last(r => r.Batch == "TicketRefill").XStatus == "1", "the refill asked again");
        var ids = _server.Control.Requests.Where(r => r.Batch == "TicketRefill").Select(r => r.Headers["X-commandId"]).Distinct();
        // Two requests with one distinct id: the second is a repeat and not a new refill.
        Assert.Single(ids);
        // 2 tickets plus one refill make 3, so the failed request added nothing to the balance.
        Until(host, () => Program.App.Shop!.Status?.ticket == 3, "the refilled ticket in the balance");
        Assert.Empty(_server.Control.Violations);
    }

    [Fact]
    public void Continuing_after_a_chapter_costs_a_ticket_and_without_one_leads_to_the_tickets_of_the_shop()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        StartPlaying(host, ui);
        // Called only to reach the choices; the returned path is not needed.
        ToThePremiumChoice(host, ui);
        var plain = ui.Find("GameUI/Game/Questions/Content")!.Children.First(c => c.ActiveInHierarchy);
        host.Click(plain.Path);

        const string chapterEnd = "GameUI/Game/Modals/ChapterEnd";
        // Taps through the rest of the chapter, at most ten times with 20 steps after each. It
        // stops as soon as the bonus shows, so that no tap lands on the dialog; the wait below
        // reports the case where it never came.
        for (var i = 0; i < 10 && !Active(ui, Modals + "/Prize"); i++)
        {
            host.Script.Tap(270, 600);
            host.Step(20);
        }
        Until(host, () => Active(ui, Modals + "/Prize"), "the chapter bonus");
        host.Click(Modals + "/Prize/Window/BtnOK");
        Until(host, () => Active(ui, chapterEnd), "the chapter end");

        var user = _server.Control.Users.Single();
        _server.Control.SetWallet(user, ticket: 0);
        Program.App!.ProcessApplicationPause(false);
        Until(host, () => Program.App.Shop!.Status?.ticket == 0, "no tickets");
        // Earlier starts are already in the list, so the count is taken before the tap and
        // compared afterwards. An equal count means that the missing ticket was noticed without
        // asking the server to open a chapter.
        var opened = _server.Control.Requests.Count(r => r.Batch == "EpisodeStart");
        host.Click(chapterEnd + "/Window/BtnContinue");
        Until(host, () => Active(ui, Modals + "/NotEnoughTicket"), "the not-enough-tickets dialog");
        Assert.Equal(opened, _server.Control.Requests.Count(r => r.Batch == "EpisodeStart"));
        host.Click(Modals + "/NotEnoughTicket/Window/BtnOK");
        Until(host, () => Active(ui, Shop) && ui.Find(Shop + "/Tabs/TabTickets")!.GetComponent<Toggle>()!.IsOn, "the tickets of the shop");
        host.Click(Shop + "/Top/BtnClose");

        // with a ticket the next chapter opens, and the server takes the ticket
        _server.Control.SetWallet(user, ticket: 1);
        Program.App.ProcessApplicationPause(false);
        Until(host, () => Program.App.Shop!.Status?.ticket == 1, "one ticket");
        host.Click(chapterEnd + "/Window/BtnContinue");
        // The save names the next chapter, but the test also waits for play, so that loading is
        // over.
        Until(host, () => Program.App.Save!.Get()!.chapterId == "e1c2" && Program.App.IsPlaying, "the next chapter");
        // 1 ticket minus 1 for the chapter leaves 0.
        Assert.Equal(0, _server.Control.GetWallet(user).Ticket);
        Assert.Empty(_server.Control.Violations);
    }

    [Fact]
    public void A_paid_purchase_the_server_refuses_offers_a_retry_never_success_and_the_retry_grants_it_once()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        StartPlaying(host, ui);
        var user = _server.Control.Users.Single();
        var before = _server.Control.GetWallet(user).Ruby;

        Program.App!.Shop!.ShowShop(Player.UI.ShopUI.Tab.Rubies);
        Until(host, () => Active(ui, Shop + "/Body/Content/Item1"), "the shop");
        // Queued before the purchase begins, so that the first attempt to have the server add the
        // rubies is refused.
        _server.Control.AddFault("060006", StandIn.Control.Fault.Status(2));
        host.Click(Shop + "/Body/Content/Item1");
        Until(host, () => Active(ui, Modals + "/StorePurchase"), "the store's question");
        host.Click(Modals + "/StorePurchase/Window/BtnBuy");
        Until(host, () => Active(ui, Modals + "/Confirm"), "the retry question");
        var dump = ui.Dump(UiLayerId.Menu);
        Assert.Contains("Your payment went through, but the server has not added it yet.", dump, StringComparison.Ordinal);
        Assert.DoesNotContain("Thank you for your purchase.", dump, StringComparison.Ordinal);
        // The refused call must leave the wallet as it was, although the store has taken the
        // payment.
        Assert.Equal(before, _server.Control.GetWallet(user).Ruby);

        host.Click(Modals + "/Confirm/Window/BtnOK");
        Until(host, () => ui.Dump(UiLayerId.Menu).Contains("Thank you for your purchase.", StringComparison.Ordinal), "the purchase message");
        // Two requests went out but only one grant of 10 may be added; before + 20 would mean that
        // the repeat counted as a new purchase.
        Assert.Equal(before + 10, _server.Control.GetWallet(user).Ruby);
        var sent = _server.Control.Requests.Where(r => r.Batch == "PurchaseAndroid").ToList();
        Assert.Equal(2, sent.Count);
        // The retry must send the same command id as the refused call.
        Assert.Single(sent.Select(r => r.Headers["X-commandId"]).Distinct());
        // The local log must not name the signature at all, while the report below may name it but
        // not hold its value.
        Assert.DoesNotContain(LogText().Split('\n'), line => line.Contains("signature", StringComparison.Ordinal));
        // the error report of the refused batch reaches the server with the receipt's signature taken out
        var report = Assert.Single(_server.Control.ErrorReports).Request ?? "";
        Assert.Contains("signature", report, StringComparison.Ordinal);
        // Between the name and the redaction mark only characters outside 0-9 and a-f may stand,
        // so a leftover hexadecimal value there breaks the match. The mark is escaped so that it
        // is matched literally.
        Assert.Matches("signature[^0-9a-f]+" + System.Text.RegularExpressions.Regex.Escape(Log.Redacted), report);
    }

    [Fact]
    public void A_premium_choice_whose_answer_is_lost_after_the_charge_is_charged_once_when_resent()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        StartPlaying(host, ui);
        var user = _server.Control.Users.Single();
        var before = _server.Control.GetWallet(user).Ruby;

        // the server charges and grants, then the connection drops: the call goes again with the same command id
        _server.Control.AddFault("080002", StandIn.Control.Fault.HalfAnswer());
        // The argument is evaluated first: the story is played to the choices, and then the priced
        // one is clicked with the fault already waiting.
        host.Click(ToThePremiumChoice(host, ui));
        Until(host, () => Program.App!.Save!.Get()!.commandId == "e1c1-tea", "the tea branch");
        // The choice costs 2, and two requests were sent; before - 4 would mean that the repeat
        // was charged as well.
        Assert.Equal(before - 2, _server.Control.GetWallet(user).Ruby);
        var sent = _server.Control.Requests.Where(r => r.Batch == "LocalPurchase").ToList();
        Assert.Equal(2, sent.Count);
        Assert.Single(sent.Select(r => r.Headers["X-commandId"]).Distinct());
        // The application's own balance must agree with the server's after the lost answer.
        Assert.Equal(before - 2, Program.App!.Shop!.Status!.ruby);
        Assert.Empty(_server.Control.Violations);
    }

    /// <summary>
    /// Reads the label itself and not the application's status, so it checks the number the player
    /// sees.
    /// </summary>
    private static string HeaderRubies(UiSystem ui) =>
        ui.Find(Shop + "/Top/Header/Rubies/Value")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Taps the story forward until choices appear, at most 60 times with 20 steps each, and fails
    /// with a dump if none come. It returns the path of the first visible choice that has an active
    /// Price child, which sets a priced choice apart from a plain one; First throws when there is
    /// none. The choice is only found here, and clicking it is left to the caller.
    /// </summary>
    private static string ToThePremiumChoice(HeadlessHost host, UiSystem ui)
    {
        for (var i = 0; i < 60 && !Active(ui, "GameUI/Game/Questions"); i++)
        {
            host.Script.Tap(270, 600);
            host.Step(20);
        }
        Assert.True(Active(ui, "GameUI/Game/Questions"), "no choice reached:\n" + ui.Dump(UiLayerId.GameUI));
        var choice = ui.Find("GameUI/Game/Questions/Content")!.Children
            .First(c => c.ActiveInHierarchy && c.Children.Any(p => p.Name == "Price" && p.ActiveInHierarchy));
        return choice.Path;
    }

    private static bool Active(UiSystem ui, string path) => InProcessApp.Active(ui, path);

    /// <summary>
    /// Passes the wait on to InProcessApp; the last argument names what is being waited for.
    /// </summary>
    private void Until(HeadlessHost host, Func<bool> condition, string what) => _app.Until(host, condition, what);

    /// <summary>A new player's start: the first season, the name "Ann", until the story plays.</summary>
    private void StartPlaying(HeadlessHost host, UiSystem ui)
    {
        // Expects a player without a save, since the season and name dialogs must come up. The
        // waits follow the order in which the program shows them.
        Program.Launch(host);
        FirstStart.ChooseSeason(host, ui, 0, (c, w) => Until(host, c, w));
        FirstStart.EnterName(host, ui, "Ann", (c, w) => Until(host, c, w));
        Until(host, () => Program.App is { IsPlaying: true }, "play");
    }

    private static string LogText() => InProcessApp.LogText();
}
