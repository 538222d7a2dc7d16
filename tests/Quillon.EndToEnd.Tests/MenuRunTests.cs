/*
 * Runs the application inside the test process, stepping frames by hand on a headless host and
 * reading the UI tree directly. Most tests first go through ToTheFirstLine, which needs a data
 * folder without progress, and then use Back and clicks on UI paths. A second start within a test
 * is a new host and another Launch over the same folders, so whatever the first start stored is
 * what the second one finds. Program.App, ProjectConfig and DesktopUrlOpener.Current are static,
 * so the tests share a collection, which keeps xUnit from running them in parallel.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Program = Quillon.Desktop.Program;

namespace Quillon.EndToEnd.Tests;

/// <summary>The menu layer of the real application: seasons, the player's name, the back key and settings that stay.</summary>
[Collection(nameof(PlayThroughTests))]
public sealed class MenuRunTests : IDisposable
{
    private const string FirstLine = "The evening light turns the little room orange.";
    private const string MainMenu = "Menu/Menu/MenuRoot/MainMenu";
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own server and data
    /// folder.
    /// </summary>
    private readonly InProcessApp _app = new();

    public void Dispose() => _app.Dispose();

    private void Until(HeadlessHost host, Func<bool> condition, string what) => _app.Until(host, condition, what);

    private static bool Active(UiSystem ui, string path) => InProcessApp.Active(ui, path);

    /// <summary>
    /// Searches the whole dump as plain text, not just labels; a caller that means a label's text
    /// has to include the text="..." part, as the season check does.
    /// </summary>
    private static bool Shows(UiSystem ui, string text) => ui.Dump().Contains(text, StringComparison.Ordinal);

    /// <summary>
    /// Works only on a first start: with progress already stored the language list would not come
    /// up and the first wait would time out. The name ends up in the save and in the story's lines.
    /// </summary>
    private void ToTheFirstLine(HeadlessHost host, UiSystem ui, string name)
    {
        Program.Launch(host);
        Until(host, () => Active(ui, "Loading/Loading/Modals/List"), "the language list");
        // Finds the entry by its label, so the order of the languages does not matter; First
        // throws when English is missing.
        var english = ui.Find("Loading/Loading/Modals/List/Window/Entries/Viewport/Content")!.Children
            .First(b => b.Children.FirstOrDefault(c => c.Name == "Text")?.GetComponent<Label>()?.Text == "English");
        host.Click(english.Path);
        // ChooseSeason below waits only for the season it taps, here number 0, so the wait for
        // Season1 makes sure both titles are there to be checked.
        Until(host, () => Active(ui, FirstStart.Seasons + "/Content/Season1") && !Active(ui, "Loading/Loading/Screen"), "the season selection");
        // The titles are displayed with no-break spaces, and the ordinal search would not match
        // ordinary ones.
        Assert.True(Shows(ui, "text=\"The\u00A0Visitor\"") && Shows(ui, "text=\"The\u00A0Walk\u00A0Home\""), ui.Dump(UiLayerId.Menu));
        FirstStart.ChooseSeason(host, ui, 0, (c, w) => Until(host, c, w));
        FirstStart.EnterName(host, ui, name, (c, w) => Until(host, c, w));
        Until(host, () => Program.App is { IsPlaying: true } && Shows(ui, FirstLine), "the first line");
    }

    /// <summary>
    /// The key press is only queued in the host's script; the frames stepped afterwards let the
    /// application read it and react.
    /// </summary>
    private void Back(HeadlessHost host)
    {
        host.Script.PressKey(Key.Escape);
        host.Step(3);
    }

    [Fact]
    public void The_second_season_from_the_menu_opens_with_the_name_typed_at_the_first_start()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        ToTheFirstLine(host, ui, "Mika");

        // the back key opens the main menu, whose seasons button lists both seasons again
        Back(host);
        Until(host, () => Active(ui, MainMenu), "the main menu");
        host.Click(MainMenu + "/Content/BtnSeasons");
        // Season 0 was chosen at the first start, so it is the one that must carry the selection
        // mark.
        Assert.True(Active(ui, FirstStart.Seasons + "/Content/Season0/Selection"));
        host.Click(FirstStart.Seasons + "/Content/Season1");

        Until(host, () => Program.App is { IsPlaying: true } && Shows(ui, "Mika, wait for me!"), "the second season's first line");
        Assert.False(Active(ui, FirstStart.NameDialog));
        var save = Program.App!.Save!.Get()!;
        Assert.Equal(("e2", "Mika"), (save.episodeId, save.nickName));
        // The default of -1 keeps a missing key from passing for a stored count.
        Assert.Equal(2, Preferences.Current.GetInt(IndividualDrama.EpisodeCountKey, -1));
        Assert.Empty(_app.Server.Control.Violations);
    }

    [Fact]
    public void Escape_opens_the_menu_and_closes_it_and_the_story_goes_on_from_the_same_line()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        ToTheFirstLine(host, ui, "Ann");
        // Remembered to prove that opening and closing the menu leaves the story's position alone:
        // the save must still hold this command afterwards.
        var command = Program.App!.Save!.Get()!.commandId;

        Back(host);
        Until(host, () => Active(ui, MainMenu), "the main menu");
        Assert.True(Player.Engine.IsPaused());
        host.Step(30);
        Back(host);
        // Checked without waiting: the menu has to be gone within the three frames Back steps.
        Assert.False(Active(ui, MainMenu));
        Assert.False(host.QuitRequested);
        Assert.False(Player.Engine.IsPaused());
        Assert.True(Shows(ui, FirstLine));
        Assert.Equal(command, Program.App.Save.Get()!.commandId);

        // a tap then moves the story on to its next line
        for (var i = 0; i < 20 && !Shows(ui, "Someone knocks at the door."); i++)
        {
            // The loop looks for the next line before each tap and stops once it shows, so a tap
            // that comes too early is repeated but the story is not driven past that line.
            host.Script.Tap(270, 300);
            host.Step(20);
        }
        Assert.True(Shows(ui, "Someone knocks at the door."));
    }

    [Fact]
    public async Task A_server_without_a_save_gets_the_further_local_save_instead_of_taking_it_back_to_the_first_chapter()
    {
        using (var host = new HeadlessHost(540, 960))
        {
            ToTheFirstLine(host, UiSystem.For(host), "Ann");
            host.SimulateClose();
        }
        // this device got on to the second chapter; the next start meets a server that holds no save of it
        Program.App!.Save!.Set(new SaveData { nickName = "Ann", episodeId = "e1", chapterId = "e1c2" });
        // A separate instance with its own users and saves, serving the content already packed for
        // the first one. The configuration must point to it before Launch.
        var server = new StandIn.StandInServer();
        await server.StartAsync(new StandIn.StandInOptions { ContentDirectory = _app.ContentDirectory, Strict = true });
        server.Control.ServeAnnouncements = false;
        ProjectConfig.UseServer(server.ApiUrl.AbsoluteUri, server.TokenUrl.AbsoluteUri, server.ClientSecret);

        try
        {
            using var host = new HeadlessHost(540, 960);
            var ui = UiSystem.For(host);
            Program.Launch(host);
            Until(host, () => Program.App is { IsPlaying: true } && Shows(ui, "I came to say goodbye. I'm moving away next week."), "the second chapter");
            Assert.Equal("e1c2", Program.App!.Save!.Get()!.chapterId);
            // The line on screen does not prove the upload, so the server's saves are polled
            // separately.
            Until(host, () => server.Control.Users.Any(u => server.Control.GetSaves(u).Contains((101, 2))), "the second chapter saved on the server");
            Assert.Empty(server.Control.Violations);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_server_that_wants_a_newer_player_blocks_the_start_and_its_button_opens_the_store_page()
    {
        var opened = new List<string>();
        var saved = DesktopUrlOpener.Current;
        // Records the last argument of the command and reports success, so no browser is started;
        // the finally block puts the static opener back.
        DesktopUrlOpener.Current = new DesktopUrlOpener(psi =>
        {
            opened.Add(psi.ArgumentList.Last());
            return true;
        });
        _app.Server.Control.MinAppVersion = "99.0.0";
        try
        {
            using var host = new HeadlessHost(540, 960);
            var ui = UiSystem.For(host);
            Program.Launch(host);
            const string notice = "Loading/Loading/Modals/Message";
            Until(host, () => Active(ui, notice) && Shows(ui, "Update now"), "the update notice");
            host.Click(notice + "/Window/BtnOK");
            host.Step(2);
            // the notice stays: the player cannot go on
            Assert.True(Active(ui, notice));
            var page = new Uri(_app.Server.StorePage, "quillon");
            // Comparing the whole list also proves that one click opened the page just once.
            Assert.Equal([page.AbsoluteUri], opened);
            using var http = new HttpClient();
            Assert.Contains("This server wants version 99.0.0 or later.", await http.GetStringAsync(page), StringComparison.Ordinal);
        }
        finally
        {
            DesktopUrlOpener.Current = saved;
        }
    }

    [Fact]
    public void Volume_and_text_speed_changed_in_the_settings_are_kept_for_the_next_start()
    {
        const string game = "Menu/Menu/MenuRoot/GeneralSettings/Content/Game";
        using (var host = new HeadlessHost(540, 960))
        {
            var ui = UiSystem.For(host);
            ToTheFirstLine(host, ui, "Ann");
            Back(host);
            Until(host, () => Active(ui, MainMenu), "the main menu");
            host.Click(MainMenu + "/Content/BtnSettings");
            Until(host, () => Active(ui, game), "the settings");
            ui.Find(game + "/Volume/SliderMainVolume")!.GetComponent<Slider>()!.Value = 0.3f;
            ui.Find(game + "/AutoSpeed/SliderAutoModeSpeed")!.GetComponent<Slider>()!.Value = 0.8f;
            // stopped within the second the write waits for: closing writes it
            host.Step(5);
            // Without this check the test could pass because the delayed write had already
            // happened, and would say nothing about closing.
            Assert.True(Program.App!.IsSettingsWritePending);
            host.SimulateClose();
            Assert.False(Program.App.IsSettingsWritePending);
        }

        using (var host = new HeadlessHost(540, 960))
        {
            var ui = UiSystem.For(host);
            Program.Launch(host);
            Until(host, () => Program.App is { IsPlaying: true } && Shows(ui, FirstLine), "the first line again");
            // Compared exactly, so both values must survive the settings file unchanged; the
            // sliders are compared to three decimals only.
            Assert.Equal((0.3f, 0.8f), (Program.App!.Settings.mainVolume, Program.App.Settings.autoModeSpeed));
            Back(host);
            Until(host, () => Active(ui, MainMenu), "the main menu");
            host.Click(MainMenu + "/Content/BtnSettings");
            Until(host, () => Active(ui, game), "the settings");
            Assert.Contains(game + "/Volume/SliderMainVolume active", ui.Dump(), StringComparison.Ordinal);
            Assert.Equal(0.3f, ui.Find(game + "/Volume/SliderMainVolume")!.GetComponent<Slider>()!.Value, 3);
            Assert.Equal(0.8f, ui.Find(game + "/AutoSpeed/SliderAutoModeSpeed")!.GetComponent<Slider>()!.Value, 3);
        }
    }
}
