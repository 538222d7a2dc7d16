/*
 * Opens a shop dialog or the advert and presses the back key repeatedly, checking that a press
 * takes away one layer and that the dialog gives its declining answer once. Show opens the dialog
 * named by the test row and returns the node to look for, Open tells whether it is still up, and
 * the answers collect in _answers. Once nothing is left to close, the key reaches the menu's
 * BackHandler, which notes the call and lets the menu open.
 */
using Quillon.DramaApp.Tests.Menu;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Shop;

/// <summary>The back key over the shop's own dialogs and the advert: the dialog first, then the shop, then the menu.</summary>
[Collection("static app state")]
public sealed class ShopBackKeyTests : IDisposable
{
    private readonly MenuScreen _s = new();
    private readonly UIController _ui;
    private readonly SimulatedAdUI _ad;
    private readonly List<string> _answers = [];
    private bool _storyAsked;

    public ShopBackKeyTests()
    {
        _ui = new UIController(null, _s.Shop);
        _ad = SimulatedAdUI.Build(_s.Ui);
        // Returning false says the story did not use the key, and the menu then opens itself.
        _s.Menu.BackHandler = () =>
        {
            _storyAsked = true;
            return false;
        };
        _s.Host.Step();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The first text picks the case in Show; the second is the whole content expected in _answers,
    /// so a dialog that answered twice would fail.
    /// </summary>
    public static TheoryData<string, string> Dialogs => new()
    {
        // the dialog -> what its back key answers
        { "store question", "buy False" },
        { "not enough rubies", "to the shop False" },
        { "not enough tickets", "to the shop False" },
        { "login bonus", "closed" },
        { "review", "stars 0" },
        { "exchange done", "closed" },
        { "video question", "watch False" },
        { "advert", "watched False" },
    };

    /// <summary>
    /// Returns the node name under the shop's dialogs, or an empty text for the advert, which is
    /// asked through _ad instead.
    /// </summary>
    private string Show(string dialog)
    {
        var d = _s.Shop.Dialogs;
        switch (dialog)
        {
            case "store question":
                d.ShowStorePurchase("10 rubies", "$0.99", buy => _answers.Add("buy " + buy));
                return "StorePurchase";
            case "not enough rubies":
                d.ShowNotEnoughRuby(null, ok => _answers.Add("to the shop " + ok));
                return "NotEnoughRuby";
            case "not enough tickets":
                d.ShowNotEnoughTicket(null, ok => _answers.Add("to the shop " + ok));
                return "NotEnoughTicket";
            case "login bonus":
                d.ShowLoginBonus(5, () => _answers.Add("closed"));
                return "Prize";
            case "review":
                d.ShowReview(stars => _answers.Add("stars " + stars));
                return "Review";
            case "exchange done":
                _s.Shop.ShowMessage(null, "EXCHANGE_COMPLETE", () => _answers.Add("closed"));
                return "Message";
            case "video question":
                _s.Shop.ShowConfirm(null, "GET_ADBONUS_POINT", yes => _answers.Add("watch " + yes));
                return "Confirm";
            default:
                // as the video bonus shows it: under the activity indicator, which the close takes away
                LoadingUI.SetHUD(true);
                _ad.Show("Rewarded video", 5, null, watched =>
                {
                    LoadingUI.SetHUD(false);
                    _answers.Add("watched " + watched);
                });
                return "";
        }
    }

    /// <summary>
    /// A missing node counts as closed, so the test over the main menu first asserts that the
    /// dialog is open; a wrong name would otherwise pass as a closed dialog.
    /// </summary>
    private bool Open(string dialog) => dialog.Length == 0 ? _ad.IsShowing : _s.Ui.Find(MenuScreen.ShopDialogs + "/" + dialog) is { ActiveInHierarchy: true };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Over_the_shop_from_the_main_menu_the_back_key_closes_the_dialog_then_the_shop_then_the_menu(string dialog, string answer)
    {
        // Menu, shop and dialog are stacked in this order and come off in reverse, one for each
        // press. The fourth press finds nothing open, so it goes to the story handler and brings
        // the main menu back.
        _s.Menu.ShowMainMenu();
        _ui.ShowShop(ShopUI.Tab.Rubies);
        var name = Show(dialog);
        _s.Host.Step();
        Assert.True(Open(name));

        _s.Back();
        Assert.False(Open(name));
        Assert.Equal([answer], _answers);
        Assert.True(_s.Shop.IsShopVisible);
        _s.Back();
        Assert.False(_s.Shop.IsShopVisible);
        Assert.True(_s.Active("MenuRoot/MainMenu"));
        _s.Back();
        Assert.False(_s.Menu.IsMenuOpen());
        Assert.False(_storyAsked);
        _s.Back();
        Assert.True(_storyAsked);
        Assert.True(_s.Active("MenuRoot/MainMenu"));
        // Checked again at the end because a dialog still listening could answer a later press as
        // well.
        Assert.Equal([answer], _answers);
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Over_the_story_the_back_key_closes_only_the_dialog_and_the_next_one_opens_the_pause_menu(string dialog, string answer)
    {
        // Neither the menu nor the shop is open here, so the second press already reaches the
        // story.
        var name = Show(dialog);
        _s.Host.Step();

        _s.Back();
        Assert.False(Open(name));
        Assert.Equal([answer], _answers);
        Assert.False(_storyAsked);
        Assert.False(_s.Menu.IsMenuOpen());
        _s.Back();
        Assert.True(_storyAsked);
        Assert.True(_s.Active("MenuRoot/MainMenu"));
    }
}
