/*
 * Checks the controller that connects server data to the menu and the shop: seasons, balances,
 * social links, the player's name, settings and house banners. Data is set on the controller
 * first, then the menu is opened and clicked, and the outcome is read from active nodes, callbacks
 * or the analytics queue. Opening an address goes through a static opener, which is swapped for
 * one that only records, so no browser starts.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Menu;

[Collection("static app state")]
public sealed class UIControllerTests : IDisposable
{
    private readonly MenuScreen _s = new();
    private readonly TempFolder _temp = new();
    private readonly Player.DramaApp.Analytics _analytics;
    private readonly UIController _ui;
    /// <summary>
    /// Taken before the constructor replaces the static opener, and put back first in Dispose.
    /// </summary>
    private readonly IUrlOpener _savedOpener = DesktopUrlOpener.Current;
    private readonly List<string> _opened = new();

    public UIControllerTests()
    {
        _analytics = new Player.DramaApp.Analytics(_temp.Store);
        _ui = new UIController(_analytics, _s.Shop);
        DesktopUrlOpener.Current = new DesktopUrlOpener(psi =>
        {
            // The address may be passed as the last argument of a launcher or as the file name
            // itself, so either form is recorded. Returning true reports a successful start.
            _opened.Add(psi.ArgumentList.LastOrDefault() ?? psi.FileName);
            return true;
        });
    }

    public void Dispose()
    {
        DesktopUrlOpener.Current = _savedOpener;
        _s.Dispose();
        _temp.Dispose();
    }

    private static DramaClient.UserStatus Status(int ruby, int ticket, int point) => new() { userId = "u1", ruby = ruby, ticket = ticket, point = point };

    private static SeasonSelectionUI.Season Season(string id) => new() { id = id, title = id };

    /// <summary>
    /// With one season there is nothing to choose: the profile button takes the place of the
    /// seasons button and settings open the game page. From two on, the seasons button shows and
    /// settings open the general page.
    /// </summary>
    [Theory]
    [InlineData(1, false, "GameSettings")]
    [InlineData(2, true, "GeneralSettings")]
    public void SeasonsDecideTheSeasonsProfileAndSettingsButtons(int seasons, bool withSeasons, string settingsPage)
    {
        _ui.SetSeasons(Enumerable.Range(1, seasons).Select(i => Season("e" + i)).ToList());
        _s.Menu.ShowMainMenu();
        _s.Host.Step();
        Assert.Equal(withSeasons, _s.Active("MenuRoot/MainMenu/Content/BtnSeasons"));
        Assert.Equal(!withSeasons, _s.Active("MenuRoot/MainMenu/Content/BtnProfile"));
        _s.Click("MenuRoot/MainMenu/Content/BtnSettings");
        Assert.True(_s.Active("MenuRoot/" + settingsPage));
    }

    /// <summary>
    /// Shop dialogs are looked up by their full path, since the screen's own helpers take paths
    /// inside the menu. A node that was never created counts as not shown.
    /// </summary>
    private bool ShopDialog(string name) => _s.Ui.Find(MenuScreen.ShopDialogs + "/" + name) is { ActiveInHierarchy: true };

    [Fact]
    public void OnlyTheFirstShortCurrencyGetsItsDialogAndWithoutAStatusEveryBalanceIsZero()
    {
        // The needs are given as rubies, tickets, points. With no status set, one ticket is
        // already too much, while needs of zero pass.
        Assert.False(_ui.CheckRequiredAssets(0, 1, 0, null));
        Assert.True(ShopDialog("NotEnoughTicket"));
        _s.Shop.Dialogs.CloseAll();
        Assert.True(_ui.CheckRequiredAssets(0, 0, 0, null));

        _ui.SetUserStatus(Status(3, 0, 0), null);
        // Rubies (3 of 5) and tickets (0 of 1) both fall short, but only the ruby dialog may open,
        // hence the check for a single entry.
        Assert.False(_ui.CheckRequiredAssets(5, 1, 0, "NOT_ENOUGH_RUBY_TO_CHOICE"));
        Assert.Single(_s.Shop.Dialogs.Entries);
        Assert.True(ShopDialog("NotEnoughRuby"));

        // accepting leads to the shop on the rubies tab, and the back key closes the shop
        _s.Host.Click(MenuScreen.ShopDialogs + "/NotEnoughRuby/Window/BtnOK");
        Assert.True(_s.Shop.IsShopVisible);
        _s.Back();
        Assert.False(_s.Shop.IsShopVisible);
        Assert.False(_s.Active("MenuRoot/MainMenu"));
    }

    [Fact]
    public void SocialLinksOpenOnlyWebAddressesAndReportTheirOwnMetric()
    {
        _ui.SetSocialUrls(new DramaClient.SocialUrls
        {
            instagramUrl = "https://pictures.example/quillon",
            facebookUrl = "file:///etc/passwd",
            twitterUrl = "",
        });
        _s.Menu.ShowMainMenu();
        _s.Host.Step();
        // An empty address and one that was never set both hide their button. The Facebook button
        // stays, because its address is not empty.
        Assert.False(_s.Active("MenuRoot/MainMenu/Content/BtnTwitter"));
        Assert.False(_s.Active("MenuRoot/MainMenu/Content/BtnMoreStories"));
        _s.Click("MenuRoot/MainMenu/Content/BtnInstagram");
        // The file address is not opened, yet the tap still reports its metric, so there are two
        // metrics but one opened address.
        _s.Click("MenuRoot/MainMenu/Content/BtnFacebook");
        Assert.Equal(["https://pictures.example/quillon"], _opened);
        var metrics = _analytics.Queue.OfType<global::Data.MetricsAnalyticsData>().Select(m => m.value).ToList();
        Assert.Equal(["instagram", "fb"], metrics);
    }

    [Fact]
    public void ALockedNameAnswersAtOnceAndOffersNoChange()
    {
        var names = new List<string?>();
        _ui.onNameChosen = names.Add;
        _ui.nickname = "Alex";
        // With false the name is compulsory: there is no close button and the back key leaves the
        // dialog up. OK returns the nickname already filled in.
        _ui.AskName(false);
        Assert.True(_s.Active("Modals/Input"));
        Assert.False(_s.Active("Modals/Input/Window/BtnClose"));
        _s.Back();
        Assert.True(_s.Active("Modals/Input"));
        _s.Click("Modals/Input/Window/BtnOK");
        Assert.Equal(["Alex"], names);

        _ui.LockName();
        // Once the name is locked the callback gets it immediately, with no dialog to confirm,
        // even though true is passed.
        _ui.AskName(true);
        Assert.Equal(["Alex", "Alex"], names);
        _s.Menu.ShowUserSettings();
        Assert.False(_s.Active("MenuRoot/UserSettings/Content/BtnChangeName"));
        Assert.True(_s.Active("MenuRoot/UserSettings/Content/BtnLanguage"));
    }

    [Fact]
    public void SettingsPagesChangeTheSharedSettingsAndReportEveryChange()
    {
        var reported = 0;
        _ui.onSettingsChanged = _ => reported++;
        // Set before the page opens, to show that the slider takes its value from the settings.
        // Filling it in must not count as a change, so the total below is two: one slider move and
        // one toggle.
        _ui.settings.mainVolume = 0.25f;
        _ui.SetSeasons([Season("e1"), Season("e2")]);
        _s.Menu.ShowMainMenu();
        _s.Click("MenuRoot/MainMenu/Content/BtnSettings");
        var slider = _s.Ui.Find(MenuScreen.Root + "/MenuRoot/GeneralSettings/Content/Game/Volume/SliderMainVolume")!.GetComponent<Platform.UI.Slider>()!;
        Assert.Equal(0.25f, slider.Value);
        slider.Value = 0.75f;
        _s.Click("MenuRoot/GeneralSettings/Content/Game/TextAnimation/Toggle");
        Assert.Equal(0.75f, _ui.settings.mainVolume);
        Assert.False(_ui.settings.textAnimation);
        Assert.Equal(2, reported);
    }

    [Fact]
    public void HouseBannersAreDrawnByWeightAmongThoseOfThePlacement()
    {
        _ui.adBanners =
        [
            new DramaClient.AdBanner { url = "https://a.example", weight = 2, placements = [AdPlacement.Menu] },
            new DramaClient.AdBanner { url = "https://b.example", weight = 5, placements = [AdPlacement.Back] },
            new DramaClient.AdBanner { url = "https://c.example", weight = 1, placements = [AdPlacement.Menu, AdPlacement.Back] },
        ];
        // Only the first and third banners are for the menu, with weights 2 + 1 = 3. Draws 1 and 2
        // fall in the first one's share and 3 in the last one's, while the weight of 5 belongs to
        // another placement and plays no part.
        var picks = new[] { 1, 2, 3 }.Select(r =>
        {
            _ui.Draw = _ => r;
            return _ui.PickBanner(AdPlacement.Menu)?.url;
        }).ToList();
        Assert.Equal(["https://a.example", "https://a.example", "https://c.example"], picks);
        Assert.Null(_ui.PickBanner(AdPlacement.Start));
        // A matching banner of weight 0 leaves a total of zero, so nothing is picked.
        _ui.adBanners = [new DramaClient.AdBanner { weight = 0, placements = [AdPlacement.Start] }];
        Assert.Null(_ui.PickBanner(AdPlacement.Start));

        // a counter on screen declines at once
        var answers = new List<bool>();
        _ui.SetRubiesVisible(true);
        _ui.ShowAd(AdPlacement.Start, answers.Add);
        Assert.Equal([false], answers);
    }
}
