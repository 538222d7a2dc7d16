/*
 * Plays the slot machine on a headless host, with taps sent straight to the game and the outcome
 * supplied by the test. Minigames.StartGame hands over a callback that stores the game's result
 * sink; calling that sink stands for the server's answer and moves the game out of Waiting. Three
 * taps then stop the reels, and stepped frames, 30 a second, carry it through Stopping to Result
 * and back to Ready. The minigame registry is static, so it is reset before the game is built and
 * again afterwards.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Minigames;

public sealed class JackpotTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly MemoryPreferences _prefs = new();
    private readonly Jackpot _game;
    /// <summary>
    /// Filled when the game asks for a play. A test calls it with the points and the winning
    /// symbol, or null for a loss.
    /// </summary>
    private Action<int, string?>? _sink;
    private int _results;
    private int _exits;

    public JackpotTests()
    {
        Player.DramaApp.Minigames.Reset();
        _game = JackpotView.Build(UiSystem.For(_host), null, new SystemRandomSource(7), _prefs);
        _game.SetAvailable(true);
    }

    public void Dispose()
    {
        Player.DramaApp.Minigames.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Twenty frames let the entrance finish before the first tap.
    /// </summary>
    private void Start()
    {
        Player.DramaApp.Minigames.StartGame(Jackpot.Name, sink => _sink = sink, () => _results++, () => _exits++);
        _host.Step(20);
    }

    /// <summary>
    /// Tests the condition before each frame and once more at the end, so it may pass without
    /// stepping and fails if the limit runs out.
    /// </summary>
    private void StepUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++)
            _host.Step();
        Assert.True(condition());
    }

    [Fact]
    public void A_win_walks_the_phases_stops_every_reel_on_the_named_symbol_and_ignores_taps_while_it_counts()
    {
        Assert.Contains(Jackpot.Name, Player.DramaApp.Minigames.GetNames());
        Assert.False(_game.SceneObject.ActiveSelf);
        Start();
        Assert.True(_game.SceneObject.ActiveSelf);
        Assert.Equal(Jackpot.Phase.Ready, _game.CurrentPhase);

        _game.OnInput();
        Assert.Equal(Jackpot.Phase.Waiting, _game.CurrentPhase);
        Assert.False(_game._exitBtn.ActiveSelf);
        // A second tap while the answer is pending must not start another play.
        _game.OnInput();
        Assert.Equal(Jackpot.Phase.Waiting, _game.CurrentPhase);

        _sink!(7, "lemon");
        Assert.Equal(Jackpot.Phase.StopReel1, _game.CurrentPhase);
        Assert.All(_game.Reels, r => Assert.InRange(r.speed, 0.9f, 1.1f));
        // One tap for each reel. They only choose where the reels stop, so the phase is Stopping
        // until the frames below bring them to rest.
        for (int i = 0; i < 3; i++)
            _game.OnInput();
        Assert.Equal(Jackpot.Phase.Stopping, _game.CurrentPhase);
        StepUntil(() => _game.CurrentPhase == Jackpot.Phase.Result, 120);
        // "lemon" is symbol 2. Both the planned stop and the symbol actually in the window have to
        // agree on it.
        Assert.All(_game.Reels, r => Assert.Equal((2, 2), (r.target, r.Shown())));

        // the win takes 15.3 s: taps before its end do nothing
        _host.Step(30 * 15);
        _game.OnInput();
        Assert.Equal(Jackpot.Phase.Result, _game.CurrentPhase);
        Assert.Equal("7 pts", _game._winPoints.Text);
        Assert.True(_game._stars.ActiveSelf || _game.IsBusy());
        // About 0.3 seconds of the win remain, some 9 frames, so 30 are ample.
        StepUntil(() => !_game.IsBusy(), 30);
        Assert.True(_game._stars.ActiveSelf);
        _game.OnInput();
        Assert.Equal(Jackpot.Phase.Ready, _game.CurrentPhase);
        Assert.Equal(1, _results);
        Assert.True(_game._exitBtn.ActiveSelf);
        Assert.False(_game._winPoints.SceneObject.ActiveSelf);

        _game.OnExit();
        // Leaving takes time: the game still counts as running until its exit animation has been
        // stepped through.
        Assert.True(Player.DramaApp.Minigames.IsRunning());
        _host.Step(20);
        Assert.False(_game.SceneObject.ActiveSelf);
        Assert.False(Player.DramaApp.Minigames.IsRunning());
        Assert.Equal(1, _exits);
    }

    [Fact]
    public void A_thousand_losing_rolls_never_show_equal_neighbours_and_a_loss_flips_its_text_in()
    {
        Start();
        for (int play = 0; play < 1000; play++)
        {
            _game.OnInput();
            _sink!(0, null);
            for (int i = 0; i < 3; i++)
                _game.OnInput();
            var t = _game.Reels.Select(r => r.target).ToArray();
            // Only neighbours are compared, so 4, 1, 4 is a valid loss although the outer reels
            // match.
            Assert.True(t[0] != t[1] && t[1] != t[2], $"play {play}: {string.Join(",", t)}");
            Assert.All(t, x => Assert.InRange(x, 0, JackpotView.SymbolNames.Length - 1));
            // Only the first play is stepped through to its result. The others are dropped once
            // their targets are known, which keeps a thousand rolls quick.
            if (play == 0)
            {
                StepUntil(() => _game.CurrentPhase == Jackpot.Phase.Result, 120);
                _host.Step();
                Assert.True(_game._loseText.SceneObject.ActiveSelf);
                _game.OnInput();
                Assert.Equal(Jackpot.Phase.Result, _game.CurrentPhase);
                // Just over three seconds. The tap before this is ignored, the one after it ends
                // the play.
                _host.Step(91);
                _game.OnInput();
                Assert.Equal(Jackpot.Phase.Ready, _game.CurrentPhase);
                Assert.False(_game._loseText.SceneObject.ActiveSelf);
            }
            else
            {
                // the next visit starts a fresh play
                Player.DramaApp.Minigames.StartGame(Jackpot.Name, sink => _sink = sink, () => _results++, () => _exits++);
                _host.Step(16);
            }
        }
    }

    [Fact]
    public void A_failed_request_gives_the_play_back_and_a_new_visit_never_stays_waiting()
    {
        Start();
        _game.OnInput();
        // A failed request returns to Ready with the exit button and the play offer visible again,
        // so the player has not lost the play.
        _sink!(Player.DramaApp.Minigames.FailedPlay, null);
        Assert.Equal(Jackpot.Phase.Ready, _game.CurrentPhase);
        Assert.True(_game._exitBtn.ActiveSelf);
        Assert.True(_game._availableText.SceneObject.ActiveSelf);

        // left while waiting: the late answer is dropped and the next visit is ready again
        _game.OnInput();
        // Holds the sink of the abandoned play, so that its answer can arrive after the exit.
        // PlayPoints must then read -1 rather than 30.
        var late = _sink!;
        _game.OnExit();
        _host.Step(20);
        late(30, "seven");
        Start();
        Assert.Equal(Jackpot.Phase.Ready, _game.CurrentPhase);
        Assert.True(_game._exitBtn.ActiveSelf);
        Assert.Equal(-1, _game.PlayPoints);

        // no play while unavailable
        _game.SetAvailable(false);
        _game.OnInput();
        Assert.Equal(Jackpot.Phase.Ready, _game.CurrentPhase);
        Assert.True(_game._unavailableText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_sound_setting_is_kept_and_silences_the_game()
    {
        Start();
        Assert.True(_game._muteBtn.SceneObject.ActiveSelf);
        _game.OnMute();
        Assert.Equal(1, _prefs.GetInt(Jackpot.MuteKey));
        Assert.False(_game._sfxSource.Enabled);
        Assert.False(_game._bgmSource.Enabled);
        // Leaving and starting again shows that the mute choice outlives a visit: the unmute
        // button is the one on display.
        _game.OnExit();
        _host.Step(20);
        Start();
        Assert.True(_game._unmuteBtn.SceneObject.ActiveSelf);
        Assert.False(_game._muteBtn.SceneObject.ActiveSelf);
        _game.OnInput();
        Assert.False(_game._sfxSource.IsSounding);
        _game.OnUnmute();
        Assert.Equal(0, _prefs.GetInt(Jackpot.MuteKey));
        Assert.True(_game._bgmSource.IsPlaying);
    }

    /// <summary>
    /// The product is rounded to a whole number with ties going to the even neighbour: 5 x 0.5 =
    /// 2.5 and 3 x 0.5 = 1.5 both show 2, while 1 x 0.5 = 0.5 shows 0.
    /// </summary>
    [Theory]
    [InlineData(7, 0f, "0 pts")]
    [InlineData(7, 1f, "7 pts")]
    [InlineData(5, 0.5f, "2 pts")]
    [InlineData(3, 0.5f, "2 pts")]
    [InlineData(1, 0.5f, "0 pts")]
    [InlineData(10, 0.25f, "2 pts")]
    public void The_counter_shows_whole_points_with_halves_to_even(int points, float k, string shown) =>
        Assert.Equal(shown, Jackpot.PointsText(points, k));

    [Fact]
    public void Reels_place_their_symbols_by_position_and_enlarge_the_centre_one()
    {
        Start();
        var reel = _game.Reels[0];
        float w = reel.size.X;
        Assert.Equal(260, w);
        reel.highlight = 1.1f;
        // A quarter of a turn over eight symbols is two symbols, which brings index 2 to the
        // centre.
        reel.position = 0.25f;
        // A time step of zero lays the symbols out without moving the reel.
        reel.Update(0);
        // eight symbols: the third sits in the centre, the others 0.8 w apart
        float Width(int i) => reel.symbols[i].Transform.LocalScale.X * reel.symbols[i].Sprite!.Texture.Width;
        Assert.Equal(0, reel.symbols[2].Transform.LocalPosition.Y, 3);
        // With w = 260 a symbol is 182 wide, and the 1.1 highlight makes the centre one 200.2. The
        // next symbol sits 208 higher.
        Assert.Equal(0.7f * w * 1.1f, Width(2), 2);
        Assert.Equal(0.8f * w, reel.symbols[3].Transform.LocalPosition.Y, 2);
        Assert.Equal(0.7f * w, Width(3), 2);
        Assert.Equal(2, reel.Shown());
        // cut at the window's edges: the next symbol up shows only its lower part, the far ones nothing
        var cut = reel.symbols[3].Sprite!;
        Assert.True(cut.Rect.Height < cut.Texture.Height);
        Assert.Equal(0, cut.Rect.Y);
        // Symbol 6 is four places from the centre, far outside the window, so it is switched off
        // instead of being cut to nothing.
        Assert.False(reel.symbols[6].Enabled);
    }
}
