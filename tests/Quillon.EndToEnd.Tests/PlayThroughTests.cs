using Quillon.ContentPack;
using Quillon.Desktop;
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.StandIn;
using Quillon.StandIn.Control;
using Program = Quillon.Desktop.Program;

namespace Quillon.EndToEnd.Tests;

/// <summary>The real application on the headless host against a strict stand-in serving the packed sample drama.</summary>
[Collection(nameof(PlayThroughTests))]
public sealed class PlayThroughTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// InProcessApp and server, and Dispose ends them.
    /// </summary>
    private readonly InProcessApp _app = new();

    private StandInServer _server => _app.Server;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void First_start_chooses_a_language_plays_chapter_one_to_its_choice_and_saves_on_the_server()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        PlayToTheFirstChoice(host, ui);

        // closing the window while a position waits for its deferred write still writes it; the tap must find
        // the next line waiting (how far it got while the upload was on the wire varies)
        Until(host, () => Player.Engine.Modules.OfType<Player.Content>().FirstOrDefault() is { WaitsForInput: true }, "the next line to wait");
        host.Script.Tap(270, 600);
        // Two frames are enough for the tap to act, yet few enough that the deferred write is
        // still pending for the next assertion.
        host.Step(2);
        Assert.True(Program.App!.Save!.IsWritePending);
        host.SimulateClose();
        Assert.True(host.QuitRequested);
        // No frame is stepped between the close and this check, so the cleared flag shows that
        // closing did the write, not the delay running out.
        Assert.False(Program.App.Save.IsWritePending);
    }

    [Fact]
    public void The_chosen_branch_plays_on_through_its_jump_and_condition_to_the_chapter_end()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        PlayToTheFirstChoice(host, ui);

        // the welcome line jumps on to the end state, whose condition picks the warm ending (trust went up)
        const string chapterEnd = "GameUI/Game/Modals/ChapterEnd";
        const string bonus = "Menu/ShopScreen/Modals/Prize";
        // At most 10 taps, 20 frames apart. The loop stops as soon as either window shows, so that
        // no further tap lands on a window this test wants to inspect first.
        for (var i = 0; i < 10 && !Active(ui, chapterEnd) && !Active(ui, bonus); i++)
        {
            host.Script.Tap(270, 600);
            host.Step(20);
        }
        // the chapter's bonus comes first, then its end menu
        Until(host, () => Active(ui, bonus), "the chapter bonus");
        Assert.Contains("Chapter complete!", ui.Dump(UiLayerId.Menu), StringComparison.Ordinal);
        // The bonus has to be dismissed first; the chapter end menu is awaited only after this
        // click.
        host.Click(bonus + "/Window/BtnOK");
        Until(host, () => Active(ui, chapterEnd), "the chapter end");
        var text = ui.Dump(UiLayerId.GameUI);
        Assert.Contains("Mia sits down and lets out a long breath.", text, StringComparison.Ordinal);
        // This is part of the line that the slot machine test reaches through the other answer, so
        // its absence shows that the condition took one branch and not both.
        Assert.DoesNotContain("her coat still on", text, StringComparison.Ordinal);
        // every state after the choice keeps the room and Mia on stage
        var scene = Quillon.Player.Scene2D.Instance!;
        Assert.True(scene.GetObject("room")?.Visible, "the room after the choice");
        Assert.True(scene.GetObject("mia")?.Visible, "Mia after the choice");
        // The save has moved on from "e1c1-welcome", which PlayToTheFirstChoice checked just after
        // the answer, so the jump was recorded too.
        Assert.Equal("e1c1-m2", Program.App!.Save!.Get()!.commandId);
        // the first finish of chapter 1 is remembered by its number within the episode
        Assert.Equal(1, Preferences.Current.GetInt(GameUIController.LastChapterKey, -1));
        // PlayToTheFirstChoice cleared the request log before answering, so a StoryEnd found here
        // was sent after the choice.
        Assert.Contains(_server.Control.Requests, r => r.Batch == "StoryEnd");
        Assert.Empty(_server.Control.Violations);
    }

    [Fact]
    public void A_story_banner_opens_the_slot_machine_a_won_round_grows_the_points_and_the_choice_metric_reaches_the_server()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        var game = OpenTheSlotMachineFromTheBanner(host, ui);
        // The story's layer is hidden while the game is open; the same layer is checked again
        // after the exit, when it must be back.
        Assert.False(ui[UiLayerId.GameUI].Visible);
        int before = int.Parse(game._pointsText.Text, System.Globalization.CultureInfo.InvariantCulture);

        // a refused start gives the play back: the notice, then the game ready again with its exit
        const string panel = "Minigame/Jackpot/Canvas";
        // The fault must be set before the click that sends the start request. It is not removed
        // afterwards, yet the next start is expected to succeed, so it has to be used up by this
        // one request.
        _server.Control.AddFault("013001", Fault.Status(2));
        host.Click(panel);
        const string notice = "Loading/Loading/Modals/Message";
        Until(host, () => Active(ui, notice), "the error notice");
        // Ready means the same panel can start another round, which the test does once the notice
        // is closed.
        Assert.Equal(Jackpot.Phase.Ready, game.CurrentPhase);
        Assert.True(game._exitBtn.ActiveInHierarchy);
        host.Click(notice + "/Window/BtnOK");

        // The prize has to be set before the click, because the server decides the round when it
        // answers the start. Prize 5 is the one expected to show "seven" on the reels.
        _server.Control.SetNextPrize(5);
        host.Click(panel);
        Until(host, () => game.CurrentPhase == Jackpot.Phase.StopReel1, "the server's answer");
        // Three clicks lead from StopReel1 to Result, one for each reel to stop.
        for (var i = 0; i < 3; i++)
            host.Click(panel);
        Until(host, () => game.CurrentPhase == Jackpot.Phase.Result, "the reels at rest");
        // The expected target is looked up by symbol name, so reordering SymbolNames does not
        // break the check.
        Assert.All(game.Reels, r => Assert.Equal(Array.IndexOf(JackpotView.SymbolNames, "seven"), r.target));
        // Result is reached while the win is still being shown, so the click that closes the round
        // waits until the game is no longer busy.
        Until(host, () => !game.IsBusy(), "the end of the win");
        host.Click(panel);
        host.Step(2);
        Assert.Equal(Jackpot.Phase.Ready, game.CurrentPhase);
        int after = int.Parse(game._pointsText.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(after > before, $"points {before} -> {after}");
        // Looks for the new total as a complete label text, so 300 is searched as text="300" and
        // does not match 1300. Single fails when no line or more than one shows it, and the line
        // found must be the balance.
        Assert.Contains("Balance/Points active", ui.Dump(UiLayerId.Minigame).Split('\n').Single(l => l.Contains("text=\"" + after + "\"", StringComparison.Ordinal)), StringComparison.Ordinal);

        // the menu tells of the points gained, over the game
        const string gained = "Menu/ShopScreen/Modals/Message";
        Until(host, () => Active(ui, gained), "the points-gained message");
        // The message lies over the game, so it is closed before the exit button is clicked.
        host.Click(gained + "/Window/BtnOK");
        host.Click("Minigame/Jackpot/Canvas/Frame/ExitBtn");
        Until(host, () => !game.SceneObject.ActiveSelf, "the game closed");
        Assert.True(ui[UiLayerId.GameUI].Visible);
        Assert.False(Player.DramaApp.Minigames.IsRunning());
        // the story goes on past the banner to the cool ending
        const string cool = "Mia stays by the door, her coat still on.";
        // The loop may also end because its 10 taps are used up; the assertion after it is what
        // reports a missing line.
        for (var i = 0; i < 10 && !ui.Dump(UiLayerId.GameUI).Contains(cool, StringComparison.Ordinal); i++)
        {
            host.Script.Tap(270, 600);
            host.Step(20);
        }
        Assert.Contains(cool, ui.Dump(UiLayerId.GameUI), StringComparison.Ordinal);

        // the next status request carries the queued records, the choice among them
        Program.App!.ProcessApplicationPause(false);
        // Records are matched as raw JSON text, so the fragments must agree to the character, with
        // quotes and without a space after the colon.
        Until(host, () => _server.Control.AnalyticsReceived.Any(a => a.Contains("\"key\":\"choice\"", StringComparison.Ordinal)), "the choice metric at the server");
        Assert.Contains(_server.Control.AnalyticsReceived, a => a.Contains("\"value\":\"e1c1-c2\"", StringComparison.Ordinal));
        Assert.Empty(_server.Control.Violations);
    }

    // chapter 1's "busy" branch: its line, then the banner whose picture opens the game
    private Jackpot OpenTheSlotMachineFromTheBanner(HeadlessHost host, UiSystem ui)
    {
        ReachTheFirstChoice(host, ui);
        Assert.Equal(Jackpot.Name, Program.App!.MinigameName);
        // The answer is picked by its label because its position decides nothing here;
        // PlayToTheFirstChoice takes the first active one instead and so gets the other branch.
        var busy = ui.Find("GameUI/Game/Questions/Content")!.Children.First(c => c.ActiveInHierarchy && LabelIn(c) == "I'm a little busy right now.");
        host.Click(busy.Path);
        // A local function rather than a variable, so that each call searches the layer again and
        // finds a banner created since the last tap.
        Player.UI.ModalAd? Banner() => ui[UiLayerId.GameUI].Root.GetComponentsInChildren<Player.UI.ModalAd>().FirstOrDefault();
        for (var i = 0; i < 20 && Banner() is null; i++)
        {
            host.Script.Tap(270, 600);
            host.Step(20);
        }
        // Running out of taps is not an error in the loop itself; this wait then fails with the
        // banner's name.
        Until(host, () => Banner() is not null, "the slot machine banner");
        host.Click(Banner()!._image.Node.Path);
        // Inactive nodes are included in the search, because the game may not have been switched
        // on yet; the next line waits for that and for its opening to finish.
        var game = ui[UiLayerId.Minigame].Root.GetComponentsInChildren<Jackpot>(true).First();
        Until(host, () => game.SceneObject.ActiveSelf && !game.IsBusy(), "the slot machine");
        return game;
    }

    // plays one round to its end: taps until the reels stop, waits out the win, then the closing tap
    private void PlayARound(HeadlessHost host, Jackpot game)
    {
        const string panel = "Minigame/Jackpot/Canvas";
        // A caller that needs a certain result must call SetNextPrize before this click, which
        // starts the round.
        host.Click(panel);
        Until(host, () => game.CurrentPhase == Jackpot.Phase.StopReel1, "the server's answer");
        for (var i = 0; i < 3; i++)
            host.Click(panel);
        Until(host, () => game.CurrentPhase == Jackpot.Phase.Result, "the reels at rest");
        Until(host, () => !game.IsBusy(), "the end of the effect");
        // Returns right after the closing click without waiting for its effect, so callers wait
        // for whatever they expect next.
        host.Click(panel);
    }

    [Fact]
    public void A_watched_advert_after_a_won_round_pays_the_round_again()
    {
        ProjectConfig.Load(AppFolders.Current.Config, name => name == "QUILLON_ADS_SERVICE" ? "sample-ads" : null);
        ProjectConfig.UseServer(_server.ApiUrl.AbsoluteUri, _server.TokenUrl.AbsoluteUri, _server.ClientSecret);
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        var game = OpenTheSlotMachineFromTheBanner(host, ui);
        // The user can be read only now, since the server knows one only after the login; Single
        // also checks that the start created just one.
        var user = _server.Control.Users.Single();
        int before = _server.Control.GetWallet(user).Point;
        _server.Control.SetNextPrize(5);
        PlayARound(host, game);

        Until(host, () => ui.Dump(UiLayerId.Menu).Contains("Watch a video to get 2 times your prize?", StringComparison.Ordinal), "the advert offer");
        ClickLabel(host, ui, "Yes");
        const string advert = "Loading/" + Player.UI.SimulatedAdUI.NodeName;
        Until(host, () => Active(ui, advert), "the advert");
        // Lets 180 frames pass before closing, so that the advert counts as watched and the bonus
        // is requested.
        host.Step(30 * 6);
        host.Click(advert + "/BtnClose");
        Until(host, () => _server.Control.Requests.Any(r => r.Batch == "MiniGameBonus"), "the advert bonus request");
        // The 200 is the prize of 100 points paid twice, once for the round and once for the
        // advert: a balance of 50 would end at 250. The label is checked first, then the server's
        // wallet, so both sides must agree.
        Until(host, () => game._pointsText.Text == (before + 200).ToString(System.Globalization.CultureInfo.InvariantCulture), "the doubled prize on the balance");
        Assert.Equal(before + 200, _server.Control.GetWallet(user).Point);
        Assert.Empty(_server.Control.Violations);

        // leave the game, so the story engine is on again for whatever runs next on this thread
        const string gained = "Menu/ShopScreen/Modals/Message";
        Until(host, () => Active(ui, gained), "the points-gained message");
        host.Click(gained + "/Window/BtnOK");
        host.Click("Minigame/Jackpot/Canvas/Frame/ExitBtn");
        Until(host, () => !game.SceneObject.ActiveSelf, "the game closed");
    }

    // taps the button whose label shows the text
    private static void ClickLabel(HeadlessHost host, UiSystem ui, string text)
    {
        // Searches every layer, as the button may be in any of them, and skips labels that are
        // hidden.
        var label = ui.Layers.SelectMany(l => l.Root.GetComponentsInChildren<Label>()).First(l => l.Text == text && l.SceneObject.ActiveInHierarchy);
        // The label is a child of the button, so the click goes to its parent.
        host.Click(label.SceneObject.Parent!.Path);
    }

    /// <summary>
    /// Searches the whole subtree and skips empty labels; null when no label has text. Label below
    /// looks only at a direct child named "Text".
    /// </summary>
    private static string? LabelIn(SceneObject node) =>
        node.GetComponentsInChildren<Label>().Select(l => l.Text).FirstOrDefault(t => t.Length > 0);

    private void PlayToTheFirstChoice(HeadlessHost host, UiSystem ui)
    {
        ReachTheFirstChoice(host, ui);
        // Cleared just before the answer, so that saves uploaded on the way here do not enter the
        // count of exactly one below.
        _server.Control.ClearLog();
        var choice = ui.Find("GameUI/Game/Questions/Content")!.Children.First(c => c.ActiveInHierarchy);
        host.Click(choice.Path);

        Until(host, () => _server.Control.Requests.Any(r => r.Batch is { } b && b.Contains("save", StringComparison.OrdinalIgnoreCase)), "the save upload");
        // Gives a second, unwanted upload 30 frames to appear before the uploads are counted.
        host.Step(30);
        Assert.False(Active(ui, "GameUI/Game/Questions"));
        Assert.Equal("e1c1-welcome", Program.App!.Save!.Get()!.commandId);
        Assert.Equal(1, _server.Control.Requests.Count(r => r.Batch is { } b && b.Contains("save", StringComparison.OrdinalIgnoreCase)));

        Assert.Empty(_server.Control.Violations);
    }

    private void ReachTheFirstChoice(HeadlessHost host, UiSystem ui)
    {
        // Expects a player with no language chosen yet, because the language list is the first
        // thing awaited. The host must already exist, as the program runs on it.
        Program.Launch(host);

        Until(host, () => Active(ui, "Loading/Loading/Modals/List"), "the language list");
        var english = ui.Find("Loading/Loading/Modals/List/Window/Entries/Viewport/Content")!.Children.First(b => Label(b) == "English");
        host.Click(english.Path);
        ChooseSeason(host, ui, 0);
        EnterName(host, ui, "Ann");

        // Both parts are needed: the app must report that it is playing, and the text must have
        // reached the screen.
        Until(host, () => Program.App is { IsPlaying: true } && ui.Dump(UiLayerId.GameUI).Contains("The evening light turns the little room orange.", StringComparison.Ordinal),
            "the first line on the text box");
        Assert.False(Active(ui, "Loading/Loading/Screen"));
        var save = Program.App!.Save!.Get()!;
        Assert.Equal(("e1", "e1c1"), (save.episodeId, save.chapterId));
        Assert.Equal("Ann", save.nickName);

        // tap through the lines until the choices show
        for (var i = 0; i < 60 && !Active(ui, "GameUI/Game/Questions"); i++)
        {
            host.Script.Tap(270, 600);
            host.Step(20);
        }
        Assert.True(Active(ui, "GameUI/Game/Questions"), "no choice reached:\n" + ui.Dump(UiLayerId.GameUI));
        Assert.NotNull(Player.Scene2D.Instance!.GetObject("room"));
        Assert.NotNull(Player.Scene2D.Instance.GetObject("mia"));
    }

    [Fact]
    public void The_room_television_plays_the_sample_clip_upright()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        Program.Launch(host);
        Until(host, () => Active(ui, "Loading/Loading/Modals/List"), "the language list");
        host.Click(ui.Find("Loading/Loading/Modals/List/Window/Entries/Viewport/Content")!.Children.First(b => Label(b) == "English").Path);
        ChooseSeason(host, ui, 0);
        EnterName(host, ui, "Ann");
        Until(host, () => Player.Scene2D.Instance?.GetObject("room") is not null, "the room");

        // The clip decodes in real time on the media library's threads.
        var tv = Assert.IsType<Player.Scene2DNodes.VideoNode.Node>(Player.Scene2D.Instance!.GetObject("room")!.root.FindNode("room-tv"));
        // Measured in real time, not frames: headless frames could run out long before the decoder
        // threads deliver a picture, hence also the short sleep in the loop. After 30 seconds the
        // loop simply ends and the assertions below fail.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (tv.Quad?.GetComponent<Platform.Rendering.MeshRenderer>() is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(10);
        }
        Assert.IsType<Player.Video.NativeVideoPlayer_Engine>(tv.Player!.Backend);
        var texture = Assert.IsType<Platform.Rendering.Texture2D>(tv.Material.MainTexture);
        Assert.Equal((320, 180), (texture.Width, texture.Height));
        // Texture rows count from the bottom, so row 175 of 180 lies close to the top edge. Red
        // there means the picture is upright; a flipped one would show its lower edge at this
        // point.
        var top = texture.GetPixel(160, 175);
        Assert.True(top.R > 0.8f && top.G < 0.2f && top.B < 0.2f, $"the clip's top reads {top}");
        Assert.Equal(260f, tv.Quad!.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!.Bounds.Size.X, 1);
    }

    [Fact]
    public void A_failed_login_shows_the_error_notice_whose_button_logs_in_again()
    {
        // a language already chosen is taken without asking
        var settings = LocalUserSettings.Read(LocalUserSettings.FileName);
        settings.language = "English";
        // Written before the launch, since the language is read during the start; this is why no
        // language list may appear.
        Assert.True(settings.Write());
        _server.Control.AddFault("020001", Fault.Status(2));
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        Program.Launch(host);

        Preferences.Current.SetInt(IndividualDrama.EpisodeCountKey, 2);
        const string notice = "Loading/Loading/Modals/Message";
        Until(host, () => Active(ui, notice), "the error notice");
        Assert.False(Active(ui, "Loading/Loading/Modals/List"));
        // Exactly one login so far shows that nothing retries behind the notice; the second,
        // counted at the end, comes from its button.
        Assert.Equal(1, _server.Control.Requests.Count(r => r.Batch == "Login"));
        host.Click(notice + "/Window/BtnOK");
        ChooseSeason(host, ui, 0);
        EnterName(host, ui, "Ann");

        Until(host, () => Program.App is { IsPlaying: true } && ui.Dump(UiLayerId.GameUI).Contains("The evening light", StringComparison.Ordinal),
            "the first line after the retry");
        Assert.Equal(2, _server.Control.Requests.Count(r => r.Batch == "Login"));
        Assert.False(Active(ui, notice));
    }

    /// <summary>
    /// The steps live in FirstStart; passing Until makes their waits run through this test's own
    /// app.
    /// </summary>
    private void ChooseSeason(HeadlessHost host, UiSystem ui, int index) => FirstStart.ChooseSeason(host, ui, index, (c, w) => Until(host, c, w));

    private void EnterName(HeadlessHost host, UiSystem ui, string name) => FirstStart.EnterName(host, ui, name, (c, w) => Until(host, c, w));

    private static bool Active(UiSystem ui, string path) => InProcessApp.Active(ui, path);

    /// <summary>
    /// A button without a "Text" child or without a label gives null, which matches no searched
    /// name instead of throwing.
    /// </summary>
    private static string? Label(SceneObject button) =>
        button.Children.FirstOrDefault(c => c.Name == "Text")?.GetComponent<Label>()?.Text;

    private void Until(HeadlessHost host, Func<bool> condition, string what) => _app.Until(host, condition, what);

    private static string LogText() => InProcessApp.LogText();
}
