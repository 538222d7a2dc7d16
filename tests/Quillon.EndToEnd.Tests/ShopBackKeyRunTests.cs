/*
 * Starts the executable twice on the same data and server, dumping the UI after each Escape so
 * that the checks can tell which layer closed. The first start creates the account and reaches the
 * story; the wallet is then emptied, so the second start meets the dialog for too few rubies. The
 * dumps are read only after their run has ended, by the names the script gave them.
 */
using static Quillon.EndToEnd.Tests.WindowPlayThrough;

namespace Quillon.EndToEnd.Tests;

/// <summary>The back key of the real executable over the shop's own dialogs: each closes first, then the shop, then the pause menu.</summary>
public sealed class ShopBackKeyRunTests : IDisposable
{
    private const string Dialogs = "Menu/ShopScreen/Modals/";
    private const string Tea = "Come in, I'll make you some tea.";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The text ends with a line break, so another command can follow the call directly on the same
    /// line of a script.
    /// </summary>
    private string DumpAfterBack(string name) => $"""
        +0 key Escape
        +5 dump {_run.PathOf(name + ".tsv")}

        """;

    private UiDump Dump(string name) => UiDump.Read(_run.PathOf(name + ".tsv"));

    [Fact]
    public void Escape_closes_the_bonus_the_not_enough_dialog_the_store_question_and_its_answer_before_the_shop_and_the_menu()
    {
        _run.Run($"""
            1 tap "English"
            +1 wait "You got 5 rubies."
            +1 wait "Choose a season"
            {DumpAfterBack("bonus")}+1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "{FirstLine}"

            """, "--frames", "6000").AssertExit(0);
        // The account exists only once the first run has logged in, so the wallet can't be set
        // earlier.
        var user = _run.Server.Control.Users.Single();
        var bonus = Dump("bonus");
        Assert.Null(bonus.Find(Dialogs + "Prize"));
        Assert.True(bonus.Shows("Choose a season"), bonus.ToString());
        _run.Server.Control.SetWallet(user, ruby: 0);

        // No language is tapped, as the first run saved it. The tea is tapped twice because Escape
        // closes the first dialog, and the shop is reached from the second. Then five presses
        // follow: cancel the store's question, close its message, close the shop, open the pause
        // menu, close it.
        _run.Run(Lines(FirstLine, "Someone knocks at the door.", "Hi! Sorry to drop by so late. May I come in?") + $"""
            +1 tap "{Tea}"
            +1 wait "You need more rubies for this choice."
            {DumpAfterBack("not-enough")}+0 tap "{Tea}"
            +1 tap "Go to the shop"
            +1 tap "10 rubies"
            +1 wait "Buy"
            {DumpAfterBack("store")}{DumpAfterBack("failed")}{DumpAfterBack("shop")}{DumpAfterBack("pause")}{DumpAfterBack("resumed")}
            """, "--frames", "6000").AssertExit(0);

        // the dialog goes and the choice waits, the menu stays closed
        var notEnough = Dump("not-enough");
        Assert.Null(notEnough.Find(Dialogs + "NotEnoughRuby"));
        Assert.True(notEnough.Shows(Tea), notEnough.ToString());
        Assert.Null(notEnough.Find("Menu/Menu/MenuRoot/MainMenu"));
        // the store's question is answered "cancel": nothing is bought, the shop says so and stays
        var store = Dump("store");
        Assert.Null(store.Find(Dialogs + "StorePurchase"));
        Assert.True(store.Shows("The purchase did not go through."), store.ToString());
        // Cancelling must end on the client: no purchase request may reach the server.
        Assert.DoesNotContain(_run.Server.Control.Requests, r => r.Batch == "PurchaseAndroid");
        var failed = Dump("failed");
        Assert.Null(failed.Find(Dialogs + "Message"));
        Assert.NotNull(failed.Find("Menu/ShopScreen/Shop"));
        var shop = Dump("shop");
        Assert.Null(shop.Find("Menu/ShopScreen/Shop"));
        // One press closes one layer, so the press that closes the shop must not open the menu as
        // well.
        Assert.Null(shop.Find("Menu/Menu/MenuRoot/MainMenu"));
        Assert.True(shop.Shows(Tea));
        Assert.NotNull(Dump("pause").Find("Menu/Menu/MenuRoot/MainMenu"));
        var resumed = Dump("resumed");
        Assert.Null(resumed.Find("Menu/Menu/MenuRoot/MainMenu"));
        Assert.True(resumed.Shows(Tea));
        // Still the zero set between the runs, so nothing was credited along the way.
        Assert.Equal(0, _run.Server.Control.GetWallet(user).Ruby);
        Assert.Empty(_run.Server.Control.Violations);
    }
}
