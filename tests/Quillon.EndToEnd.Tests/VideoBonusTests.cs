/*
 * Drives the rewarded video twice in one headless run of the app and checks the server's wallet
 * after each round. The first advert runs long enough to pay its points; the second is closed
 * early with the back key and must leave the balance alone. Each step waits through _app.Until for
 * the state that the next click or check needs. The rounds share one player, wallet and request
 * log, so the final totals cover both and the order of the rounds matters.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Program = Quillon.Desktop.Program;

namespace Quillon.EndToEnd.Tests;

/// <summary>The rewarded video for points through the simulated advert service, watched and closed early.</summary>
[Collection(nameof(PlayThroughTests))]
public sealed class VideoBonusTests : IDisposable
{
    private const string Modals = "Menu/ShopScreen/Modals";
    private const string Ad = "Loading/" + Player.UI.SimulatedAdUI.NodeName;
    private const string VideoButton = "Menu/Menu/Buttons/VideoBtn/On";
    private readonly InProcessApp _app = new("""{ "adsService": "simulated-rewarded" }""");

    public VideoBonusTests()
    {
        // Field initialisers run before this body, so _app is already set up here. The language
        // has to be saved before the test launches the program, because the checks below compare
        // English texts.
        var settings = LocalUserSettings.Read(LocalUserSettings.FileName);
        settings.language = "English";
        Assert.True(settings.Write());
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_watched_video_pays_its_points_once_and_one_closed_early_pays_nothing()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        Program.Launch(host);
        FirstStart.ChooseSeason(host, ui, 0, (c, w) => _app.Until(host, c, w));
        FirstStart.EnterName(host, ui, "Ann", (c, w) => _app.Until(host, c, w));
        _app.Until(host, () => Program.App is { IsPlaying: true }, "play");
        var app = Program.App!;
        var user = _app.Server.Control.Users.Single();
        _app.Until(host, () => app.Ads.GetAvailableProvider() == Player.DramaApp.Ads.Provider.RewardedVideo, "a loaded video");

        // the menu's video button beside the story asks first
        _app.Until(host, () => InProcessApp.Active(ui, VideoButton), "the video button");
        host.Click(VideoButton);
        _app.Until(host, () => InProcessApp.Active(ui, Modals + "/Confirm"), "the question");
        Assert.Contains("Watch a video to get 10 points?", ui.Dump(UiLayerId.Menu), StringComparison.Ordinal);
        host.Click(Modals + "/Confirm/Window/BtnOK");
        _app.Until(host, () => InProcessApp.Active(ui, Ad), "the advert");
        Assert.True(Player.Engine.IsPaused());
        // 180 frames go by before the close here, against 30 in the second round; that wait is
        // what separates the paid video from the unpaid one.
        host.Step(30 * 6);
        host.Click(Ad + "/BtnClose");
        _app.Until(host, () => InProcessApp.Active(ui, Modals + "/Message"), "the points message");
        Assert.Contains("You got 10 points!", ui.Dump(UiLayerId.Menu), StringComparison.Ordinal);
        // The exact total also requires that the new player held no points before the video.
        Assert.Equal(10, _app.Server.Control.GetWallet(user).Point);
        host.Click(Modals + "/Message/Window/BtnOK");
        Assert.False(Player.Engine.IsPaused());

        // closed before its time: no reward, the error notice, and the story goes on from its button
        _app.Server.Control.SetTimeStamps(user, videoBonus: 0);
        _app.Until(host, () => app.Ads.GetAvailableProvider() == Player.DramaApp.Ads.Provider.RewardedVideo, "the next video");
        // Calls the app's action directly instead of clicking the menu button; a missing action
        // would end the test here with a null reference.
        app.VideoBonusAction!();
        _app.Until(host, () => InProcessApp.Active(ui, Modals + "/Confirm"), "the question again");
        host.Click(Modals + "/Confirm/Window/BtnOK");
        _app.Until(host, () => InProcessApp.Active(ui, Ad), "the second advert");
        host.Step(30);
        // the back key closes the advert as its close button does
        host.Script.PressKey(Key.Escape);
        _app.Until(host, () => InProcessApp.Active(ui, "Loading/Loading/Modals/Message"), "the error notice");
        Assert.False(InProcessApp.Active(ui, Ad));
        // The same key press must not also reach the menu behind the advert and open it.
        Assert.False(InProcessApp.Active(ui, "Menu/Menu/MenuRoot/MainMenu"));
        host.Click("Loading/Loading/Modals/Message/Window/BtnOK");
        Assert.False(Player.Engine.IsPaused());
        Assert.Equal(10, _app.Server.Control.GetWallet(user).Point);
        // Counted over both rounds: the single request belongs to the watched video, so the early
        // close claimed nothing from the server.
        Assert.Equal(1, _app.Server.Control.Requests.Count(r => r.Batch == "VideoBonus"));
        Assert.Empty(_app.Server.Control.Violations);
    }
}
