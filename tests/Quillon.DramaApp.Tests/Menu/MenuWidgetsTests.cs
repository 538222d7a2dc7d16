/*
 * Exercises the smaller menu parts on a headless screen, with input coming from scripted clicks
 * and typing and time from stepped frames. Countdowns read a replaceable static clock, which the
 * constructor points at a field, so a test moves wall time by changing that field and then steps
 * frames to let the labels notice. Frame counts elsewhere assume 30 frames a second. The clock and
 * the picture provider are static and are put back after use.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Menu;

/// <summary>The menu's dialogs, season tiles, settings pages, countdowns and the loading layer's announcements.</summary>
[Collection("static app state")]
public sealed class MenuWidgetsTests : IDisposable
{
    private readonly MenuScreen _s = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real clock before it
    /// is replaced.
    /// </summary>
    private readonly Func<long> _savedNow = CountdownLabelUI.UtcNowSeconds;
    /// <summary>
    /// Seconds, read through the lambda at each call, so adding to it takes effect at once.
    /// </summary>
    private long _now = 1_000_000;

    public MenuWidgetsTests() => CountdownLabelUI.UtcNowSeconds = () => _now;

    public void Dispose()
    {
        CountdownLabelUI.UtcNowSeconds = _savedNow;
        _s.Dispose();
    }

    /// <summary>
    /// The modal layer the menu itself uses, so dialogs opened here answer to the same back key.
    /// </summary>
    private MenuModalUI Modal => _s.Menu._modal;

    /// <summary>
    /// "A n-n!" loses its space, hyphen and exclamation mark. The katakana are letters and stay,
    /// while the emoji is neither letter nor digit, so both halves of its surrogate pair must go.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("A n-n!", "Ann")]
    [InlineData("アン2", "アン2")]
    [InlineData("😀x", "x")]
    public void TheNameFieldTakesOnlyLettersAndDigits(string typed, string kept)
    {
        // Starts at a value no case expects, so a dialog that never answers cannot pass.
        string? answer = "none";
        Modal.ShowNameInput("Name?", "", 10, true, a => answer = a);
        _s.Click("Modals/Input/Window/Field");
        // Scripted typing reaches the field during the following frames. The click before it gives
        // the field focus.
        _s.Host.Script.Type(typed);
        _s.Host.Step(2);
        _s.Click("Modals/Input/Window/BtnOK");
        Assert.Equal(kept, answer);
    }

    [Fact]
    public void DialogsAnswerOnceWithTheirDefaultsAndTheirBackKey()
    {
        var heard = new List<string>();
        // An empty list has nothing to pick, so the back key answers null, recorded as "none".
        Modal.ShowList("Pick", [], pick => heard.Add("list " + (pick ?? "none")));
        _s.Back();
        // One back press follows these two dialogs, yet both answers are expected, the ad's first.
        // The ad's false therefore has to come without a key press of its own.
        Modal.ShowAd(null, ok => heard.Add("ad " + ok));
        Modal.ShowConfirm(null, "Sure?", yes => heard.Add("confirm " + yes));
        _s.Back();
        Assert.Equal(["list none", "ad False", "confirm False"], heard);
        Assert.False(Modal.HasModals());
    }

    /// <summary>
    /// The first two entries differ on purpose: season 0 has no title and no picture, season 1 has
    /// a 100 x 50 picture. Tests rely on those positions, and each tap records the id of its
    /// season.
    /// </summary>
    private static List<SeasonSelectionUI.Season> Seasons(int n, List<string> taps) => Enumerable.Range(0, n).Select(i =>
        new SeasonSelectionUI.Season { id = "e" + i, title = i == 0 ? "" : "Season " + i, image = i == 1 ? new Texture2D(100, 50) : null, action = () => taps.Add("e" + i) }).ToList();

    /// <summary>
    /// The two counts sit on either side of the limit: three tiles go under Content, four under the
    /// scroll view's own content node.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void UpToThreeSeasonsStandInARowAndMoreScroll(int count, bool scrolled)
    {
        var taps = new List<string>();
        var seasons = _s.Menu._seasonSelection;
        seasons.SetSeasons(Seasons(count, taps));
        _s.Menu.ShowSeasonSelection(false);
        _s.Host.Step(2);
        Assert.Equal(scrolled, _s.Active("MenuRoot/SeasonSelection/Scroll"));
        var parent = scrolled ? "MenuRoot/SeasonSelection/Scroll/Viewport/Content" : "MenuRoot/SeasonSelection/Content";
        Assert.True(_s.Active(parent + "/Season" + (count - 1)));
        // Opened with false, the selection must be answered, so there is no close button. Season
        // 0's empty title also hides its title strip.
        Assert.False(_s.Active("MenuRoot/SeasonSelection/BtnClose"));
        Assert.False(_s.Active(parent + "/Season0/TitleRect"));
        Assert.False(seasons.Items[0].tile._image.PreserveAspect);
        Assert.True(seasons.Items[1].tile._image.PreserveAspect);
    }

    [Fact]
    public void A_season_picture_gets_rounded_corners_on_the_letterbox_it_is_drawn_in_and_follows_a_new_radius()
    {
        var seasons = _s.Menu._seasonSelection;
        seasons.SetSeasons(Seasons(2, []));
        _s.Menu.ShowSeasonSelection(false);
        _s.Host.Step(2);
        var image = seasons.Items[1].tile._image;
        var material = Assert.IsType<Material>(image.Material);
        Assert.Equal(RoundedCorners.ShaderName, material.Shader.Name);
        // a 100 x 50 picture in a wider tile: the corners belong to its 2:1 letterbox, not to the tile
        var shown = image.ShownRect();
        Assert.Equal((shown.Width, shown.Height), (material.GetFloat("_Width"), material.GetFloat("_Height")));
        Assert.Equal(2, shown.Width / shown.Height, 2);
        // Checks that the material instance reaches the draw list, not merely that it is set on
        // the image.
        Assert.Contains(_s.Ui.DrawList.Commands, c => c is DrawImage d && d.Material == material);

        var corners = image.GetComponent<RoundedCorners>()!;
        // The radius is copied into the material during a frame, so a change shows only after the
        // next step.
        corners._radius = 30;
        _s.Host.Step();
        Assert.Equal(30, material.GetFloat("_Radius"));
        // a picture-less tile draws black without the material; an object without an image is left alone
        Assert.Null(seasons.Items[0].tile._image.Texture);
        // Without an Image beside it the component has nothing to round. The step must pass
        // without an exception and set no material.
        var bare = Ui.Node(_s.Menu._menuRoot, "Bare").AddComponent(new RoundedCorners { _radius = 5 });
        _s.Host.Step();
        Assert.Null(bare.Material);
    }

    [Fact]
    public void A_built_in_picture_loads_while_enabled_is_freed_when_disabled_and_a_missing_or_outside_path_shows_black()
    {
        using var temp = new TempFolder();
        var builtIn = Path.Combine(temp.Path, "builtin");
        Directory.CreateDirectory(Path.Combine(builtIn, "ui"));
        File.WriteAllBytes(Path.Combine(builtIn, "ui", "wide.png"),
            Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGM4oaHxHxkzoAsAABnVELn9L8w3AAAAAElFTkSuQmCC"));
        // The same valid picture is placed outside the built-in folder, so a black result there
        // comes from the path being refused and not from unreadable data.
        File.WriteAllBytes(Path.Combine(temp.Path, "outside.png"), File.ReadAllBytes(Path.Combine(builtIn, "ui", "wide.png")));
        // The provider is static, so it is saved here and restored in the finally block even when
        // an assertion fails.
        var saved = DynamicImage.Provider;
        DynamicImage.Provider = new DynamicImage.BuiltInProvider(builtIn);
        try
        {
            // The node is switched off before the component is added, which makes the later
            // SetActive(true) the moment the picture loads.
            DynamicImage Make(string path)
            {
                var node = Ui.Node(_s.Menu._menuRoot, "Picture");
                node.SetActive(false);
                var d = node.AddComponent(new DynamicImage { _path = path, _keepAspect = true });
                node.SetActive(true);
                return d;
            }
            var shown = Make("ui/wide.png");
            var image = shown.GetComponent<Image>()!;
            Assert.Equal((4, 2), (image.Texture!.Width, image.Texture.Height));
            Assert.True(image.PreserveAspect);
            // Kept in a local because the component drops this texture when disabled. The old
            // object is needed to show that it was destroyed and that enabling again loads a
            // different one.
            var picture = shown.Picture!;

            shown.SceneObject.SetActive(false);
            Assert.Same(Texture2D.Black, image.Texture);
            Assert.True(picture.IsDestroyed);
            shown.SceneObject.SetActive(true);
            Assert.NotSame(picture, shown.Picture);

            // One path does not exist, one climbs out with "..", and one is absolute. Path.Combine
            // returns a rooted second argument unchanged, so joining alone would not keep the last
            // one inside the folder.
            foreach (var path in new[] { "ui/none.png", "../outside.png", Path.Combine(temp.Path, "outside.png") })
                Assert.Same(Texture2D.Black, Make(path).GetComponent<Image>()!.Texture);
        }
        finally
        {
            DynamicImage.Provider = saved;
        }
    }

    [Fact]
    public void TheSelectedSeasonTakesNoTapAndKeepsItsMarkOnNewTiles()
    {
        var taps = new List<string>();
        var seasons = _s.Menu._seasonSelection;
        seasons.SetSeasons(Seasons(2, taps));
        // Selected between two SetSeasons calls: the second builds new tiles, so the mark has to
        // be found again by id.
        seasons.Select("e1");
        seasons.SetSeasons(Seasons(2, taps));
        _s.Menu.ShowSeasonSelection(true);
        _s.Host.Step(2);
        Assert.True(_s.Active("MenuRoot/SeasonSelection/Content/Season1/Selection"));
        // Tapping the selected tile must add nothing, which leaves "e0" from the next click as the
        // only entry.
        _s.Click("MenuRoot/SeasonSelection/Content/Season1");
        _s.Click("MenuRoot/SeasonSelection/Content/Season0");
        Assert.Equal(["e0"], taps);
    }

    [Fact]
    public void SettingsPagesSetTheirControlsWithoutReportingAndOnlyWhileShown()
    {
        using var log = Log.Capture();
        var page = _s.Menu._gameSettings;
        var heard = new List<string>();
        page.SetTextAnimation(true, v => heard.Add("old " + v));
        // The second call replaces both the value and the callback, so "old" must never be heard.
        page.SetTextAnimation(false, v => heard.Add("new " + v));
        Assert.False(page._textAnimation!.IsOn);
        // The page is still hidden, so even a real change of the toggle is not reported. After it
        // is shown, the next change is.
        page._textAnimation.IsOn = true;
        Assert.Empty(heard);

        _s.Menu.ShowGameSettings();
        page._textAnimation.IsOn = false;
        Assert.Equal(["new False"], heard);
        page.SetSlider((GameSettingsUI.SliderID)7, 1, v => heard.Add("slider"));
        Assert.Empty(log.Lines);

        var profile = _s.Menu._userSettings;
        profile.SetUserID("u-42");
        _s.Menu.ShowUserSettings();
        _s.Click("MenuRoot/UserSettings/Content/UserID");
        Assert.Equal("u-42", _s.Ui.Clipboard.GetText());
        // One second passes before the second tap. A popup time still above 1.4 shows that the tap
        // restarted the countdown, and 50 more frames, about 1.67 seconds, let it run out.
        _s.Host.Step(30);
        _s.Click("MenuRoot/UserSettings/Content/UserID");
        Assert.True(profile.PopupTime > 1.4f);
        _s.Host.Step(50);
        Assert.False(_s.Active("MenuRoot/UserSettings/Popup"));
    }

    [Fact]
    public void CountdownsShowHoursMinutesSecondsAndTheVideoButtonWaitsForItsOwn()
    {
        Assert.Equal("01:02:05", CountdownLabelUI.Format(3725));
        Assert.Equal("01:00:00", CountdownLabelUI.Format(25 * 3600));
        _s.Menu.SetButtonsVisible(true);
        var pressed = 0;
        _s.Menu.EnableVideoButton(() => pressed++);
        _s.Menu.SetVideoTimer(3);
        _s.Host.Step();
        Assert.False(_s.Active("Buttons/VideoBtn/On"));
        Assert.Equal("00:00:03", _s.Text("Buttons/VideoBtn/Off/Counter"));
        // Called directly because the "On" face is hidden and cannot be clicked. The button itself
        // must refuse the press while time remains.
        _s.Menu._videoBtn.OnPressed();
        Assert.Equal(0, pressed);

        // Moving the clock is not enough: the label notices only as frames pass, and 40 frames are
        // a little over a second.
        _now += 3;
        _s.Host.Step(40);
        Assert.True(_s.Active("Buttons/VideoBtn/On"));
        _s.Click("Buttons/VideoBtn/On");
        Assert.Equal(1, pressed);

        // Zero takes effect at once, with no frame stepped before the checks.
        _s.Menu.SetVideoTimer(0);
        Assert.False(_s.Menu._videoBtn._counter._text.Enabled);
        Assert.False(_s.Active("Buttons/VideoBtn/Off"));
    }

    [Fact]
    public void AnAnnouncementWithoutAPictureItCanHaveIsAMessageWithItsTexts()
    {
        var closed = 0;
        LoadingUI.ShowAnnouncement("News", "A new season", null, () => closed++);
        // Neither a null nor a file address can supply a picture, so both become message dialogs.
        // They share one path and the later one is on top, so "Local file" is read first and one
        // OK is needed for each.
        LoadingUI.ShowAnnouncement("News", "Local file", "file:///etc/passwd", () => closed++);
        const string message = "Loading/Loading/Modals/Message/Window";
        _s.Host.Step();
        Assert.Equal("Local file", _s.Ui.Find(message + "/Message")!.GetComponent<Label>()!.Text);
        _s.Host.Click(message + "/BtnOK");
        Assert.Equal("News", _s.Ui.Find(message + "/Caption")!.GetComponent<Label>()!.Text);
        _s.Host.Click(message + "/BtnOK");
        Assert.Equal(2, closed);
    }

    [Fact]
    public void TheActivityIndicatorTakesEveryTapAndEndsByItself()
    {
        LoadingUI.SetHUD(true);
        _s.Host.Step();
        Assert.True(LoadingUI.IsHUDShown);
        Assert.Equal("Loading/Loading/HUD", _s.Ui.HitTest(new System.Numerics.Vector2(540, 960))!.Path);
        // Turns the timeout from seconds into frames at 30 a second, with two spare.
        _s.Host.Step((int)(LoadingUI.HUDTimeoutSeconds * 30) + 2);
        Assert.False(LoadingUI.IsHUD);
        Assert.False(LoadingUI.IsHUDShown);
    }
}
