/*
 * Drives the menu overlay of a headless screen through direct calls, path clicks and the back key,
 * then checks which nodes are active. The constructor wires the opened and closed callbacks into
 * one list, so the tests can compare the exact order of events as well as the final state. A
 * UIController is built over the same shop to open it the way the app does. The current screen is
 * read in two ways: from node visibility, and from the short "ui" code kept with the crash data.
 * The loading indicator is static, so a test that turns it on has to turn it off again.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Menu;

/// <summary>
/// xUnit runs classes that share a collection name one after another. That matters here because
/// LoadingUI is switched through static calls, which a class running in parallel would see.
/// </summary>
[Collection("static app state")]
public sealed class MenuUITests : IDisposable
{
    private readonly MenuScreen _s = new();
    private readonly List<string> _heard = new();

    public MenuUITests()
    {
        _s.Menu.MenuOpenedAction = () => _heard.Add("opened");
        _s.Menu.MenuClosedAction = () => _heard.Add("closed");
        _ui = new UIController(null, _s.Shop);
        // UIController chooses the page behind this button from its seasons. Binding it here to
        // the game settings page gives the "settings" cases a fixed target, the one Shown reports
        // as "settings".
        _s.Menu.SetMainMenuButton(MainMenuUI.ButtonID.Settings, _s.Menu.ShowGameSettings, false);
    }

    private readonly UIController _ui;

    public void Dispose() => _s.Dispose();

    public static TheoryData<string, string> BackKeyCases => new()
    {
        // what is on screen before the back key -> what is on screen after it
        { "dialog over settings", "settings" },
        { "settings from the main menu", "main menu" },
        { "shop from the main menu", "main menu" },
        { "shop from the story", "nothing" },
        { "main menu", "nothing" },
        { "nothing, story handles it", "nothing" },
        { "nothing", "main menu" },
        { "activity indicator over the main menu", "main menu" },
        { "first season choice", "season selection" },
    };

    /// <summary>
    /// The case names are also data: the assertions search them for "story", "shop" and "dialog
    /// over settings", so rewording one changes what is expected. "nothing, story handles it" has
    /// no branch in the switch and differs from "nothing" only in what the back handler returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyClosesTheInnermostThingFirstAndOpensTheMainMenuLast(string before, string after)
    {
        var storyHandled = false;
        // The assignment is also the return value, so the flag becomes true only if the handler
        // was really called and claimed the key. A call that returns false leaves no trace, and
        // the menu then opens the main menu.
        _s.Menu.BackHandler = () => storyHandled = before.Contains("story handles", StringComparison.Ordinal);
        switch (before)
        {
            case "dialog over settings":
                _s.Menu.ShowMainMenu();
                _s.Menu.ShowGameSettings();
                _s.Menu._modal.ShowConfirm(null, "Sure?", _ => _heard.Add("answered"));
                break;
            case "settings from the main menu":
                _s.Menu.ShowMainMenu();
                _s.Click("MenuRoot/MainMenu/Content/BtnSettings");
                break;
            case "shop from the main menu":
                _s.Menu.ShowMainMenu();
                _ui.ShowShop(ShopUI.Tab.Tickets);
                break;
            case "shop from the story":
                _ui.ShowShop(ShopUI.Tab.Rubies);
                break;
            case "main menu":
                _s.Menu.ShowMainMenu();
                break;
            case "activity indicator over the main menu":
                _s.Menu.ShowMainMenu();
                LoadingUI.SetHUD(true);
                break;
            case "first season choice":
                _s.Menu.ShowSeasonSelection(false);
                break;
        }
        _s.Host.Step();
        _s.Back();
        // Cleared before the assertions, so that a failing one does not leave the static indicator
        // on for the next test.
        LoadingUI.SetHUD(false);

        Assert.Equal(after, Shown());
        Assert.False(_s.Active("Modals"));
        // Only "nothing, story handles it" expects true. "shop from the story" also contains
        // "story" but is excluded, because the shop must take the key before the story sees it.
        Assert.Equal(before.Contains("story", StringComparison.Ordinal) && !before.Contains("shop", StringComparison.Ordinal), storyHandled);
        Assert.Equal(before == "dialog over settings", _heard.Contains("answered"));
    }

    /// <summary>
    /// Joins whatever is visible, so two screens left open together give "main menu, settings",
    /// which matches no expected value and fails the case.
    /// </summary>
    private string Shown()
    {
        var shown = new[] { ("MainMenu", "main menu"), ("GameSettings", "settings"), ("SeasonSelection", "season selection") }
            .Where(p => _s.Active("MenuRoot/" + p.Item1)).Select(p => p.Item2).ToList();
        if (_s.Shop.IsShopVisible)
            shown.Add("shop");
        return shown.Count == 0 ? "nothing" : string.Join(", ", shown);
    }

    [Fact]
    public void OpeningAndClosingReportTheScreenAndTheClosedActionRunsOnlyWhenSomethingWasOpen()
    {
        // Hiding with nothing open must not run the closed callback.
        _s.Menu.Hide();
        Assert.Empty(_heard);
        _s.Menu.ShowMainMenu();
        Assert.Equal("mm", _s.Crash["ui"]);
        _s.Menu.ShowGameSettings();
        Assert.Equal("gs", _s.Crash["ui"]);
        // Settings were opened over the main menu, so the first close goes back there and counts
        // as a third "opened". The second close has nowhere to return to, reports "closed" and
        // empties the crash code.
        Assert.True(_s.Menu.ReturnToMain);
        _s.Menu.OnCloseBtn();
        Assert.Equal("mm", _s.Crash["ui"]);
        _s.Menu.OnCloseBtn();
        Assert.Equal("", _s.Crash["ui"]);
        Assert.Equal(["opened", "opened", "opened", "closed"], _heard);
        Assert.False(_s.Active("Fade"));
    }

    [Fact]
    public void AClosedSeasonSelectionNoLongerCountsAsOpenAndOpensAgain()
    {
        _s.Menu.ShowSeasonSelection(true);
        Assert.True(_s.Menu.IsMenuOpen());
        Assert.Equal("ss", _s.Crash["ui"]);
        _s.Click("MenuRoot/SeasonSelection/BtnClose");
        Assert.False(_s.Menu.IsMenuOpen());
        Assert.False(_s.Active("MenuRoot/SeasonSelection"));

        // Opening again proves that the close button reset the state as well as the node. With
        // true the page offers its close button and no back button.
        _s.Menu.ShowSeasonSelection(true);
        Assert.True(_s.Active("MenuRoot/SeasonSelection"));
        Assert.True(_s.Active("MenuRoot/SeasonSelection/BtnClose"));
        Assert.False(_s.Active("MenuRoot/SeasonSelection/BtnBack"));
        Assert.Equal(["opened", "closed", "opened"], _heard);
    }

    [Fact]
    public void MainMenuButtonsHideWithoutAnActionShowTheirBadgeAndAMissingOneIsLogged()
    {
        using var log = Log.Capture();
        var ran = 0;
        _s.Menu.SetMainMenuButton(MainMenuUI.ButtonID.Minigame, () => ran++, true);
        // A null action hides the button, while the true passed for the minigame turns on its
        // badge.
        _s.Menu.SetMainMenuButton(MainMenuUI.ButtonID.Seasons, null, false);
        _s.Menu.ShowMainMenu();
        Assert.True(_s.Active("MenuRoot/MainMenu/Content/BtnMinigame/Badge"));
        Assert.False(_s.Active("MenuRoot/MainMenu/Content/BtnSeasons"));
        _s.Click("MenuRoot/MainMenu/Content/BtnMinigame");
        Assert.Equal(1, ran);

        // A frame passes after Destroy so that the next call looks for a child that is gone. It
        // must log a warning and carry on without throwing.
        SceneObject.Destroy(_s.Menu._mainMenu._content.Child("BtnShop"));
        _s.Host.Step();
        _s.Menu.SetMainMenuButton(MainMenuUI.ButtonID.Shop, () => { }, false);
        Assert.Contains("Button BtnShop not found", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AGameDialogDimsTheButtonBarAndItsButtonsTakeNoTapsUntilItCloses()
    {
        // The game view is built on the same UI system but is separate from the menu, so its
        // dialog has to reach the menu's button bar across views.
        var game = GameUIView.Build(_s.Ui);
        var presses = 0;
        _s.Menu.EnableVideoButton(() => presses++);
        // A timer of zero makes the video button ready, so later only the dialog can be what keeps
        // it from being pressed.
        _s.Menu.SetVideoTimer(0);
        _s.Menu.SetButtonsVisible(true);
        game._modal.ShowChapterEnd(true, null, null, null);
        _s.Host.Step(2);
        Assert.True(_s.Menu.ButtonsCovered);
        Assert.True(_s.Active("Buttons/BtnHome/Shade") && _s.Active("Buttons/VideoBtn/Shade"));
        // This click is accepted but opens nothing. The one on the inner "On" node is refused by
        // the click helper with an exception, hence the two different checks.
        _s.Click("Buttons/BtnHome");
        Assert.Contains("covered", Assert.Throws<InvalidOperationException>(() => _s.Click("Buttons/VideoBtn/On")).Message, StringComparison.Ordinal);
        Assert.False(_s.Menu.IsMenuOpen());
        Assert.Equal(0, presses);

        game._modal.CloseAll();
        _s.Host.Step(2);
        Assert.False(_s.Active("Buttons/BtnHome/Shade"));
        _s.Click("Buttons/VideoBtn/On");
        Assert.Equal(1, presses);
        _s.Click("Buttons/BtnHome");
        Assert.True(_s.Active("MenuRoot/MainMenu"));
    }
}
