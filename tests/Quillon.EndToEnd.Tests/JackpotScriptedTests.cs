namespace Quillon.EndToEnd.Tests;

/// <summary>The slot machine in the real executable, driven by an input script: opened from the story's banner, one round won.</summary>
public sealed class JackpotScriptedTests : IDisposable
{
    /// <summary>
    /// Looked up both in the dump taken before the round and in the final one, so the game's panel
    /// has to be open at both moments.
    /// </summary>
    private const string Points = "Minigame/Jackpot/Canvas/Frame/Balance/Points";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_round_opened_from_the_story_banner_grows_the_points_and_the_next_start_sends_the_choice_metric_and_the_referrer()
    {
        // Set before the run starts, so that the round played later in the script has a known
        // outcome and the points are sure to grow.
        _run.Server.Control.SetNextPrize(5);
        var open = _run.PathOf("open.tsv");
        // canvas units from the top left: the story's upper half is free of controls, the banner and the game's panel sit in the middle
        var result = _run.Run($"""
            1 tap "English"
            +1 tap "OK"
            +1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "The evening light turns the little room orange."
            +90 click 540 300
            +1 wait "Someone knocks at the door."
            +90 click 540 300
            +1 wait "Hi! Sorry to drop by so late. May I come in?"
            +90 click 540 300
            +1 tap "I'm a little busy right now."
            +1 wait "Oh... I see. I'll only stay a minute, then."
            +90 click 540 300
            +30 click 540 960
            +1 wait "Tap to play!"
            +20 dump {open}
            +1 click 540 960
            # the server answers in real time while frames run fast: taps before its answer, and during the win, do
            # nothing; three stop the reels, one ends the round, and the game then waits out its cool-down
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +30 click 540 960
            +1 wait "Come back later for another round"
            """, "--frames", "5000", "--until-idle").AssertExit(0);

        // Written 20 frames after the invitation appeared and before the first tap on the game, so
        // it holds the balance from before the round.
        var before = UiDump.Read(open);
        Assert.True(before.Shows("Tap to play!"), before.ToString());
        var user = _run.Server.Control.Users.Single();
        // The server's wallet is the reference: it must be above the earlier balance, and the
        // game's final display must equal it, which catches a win shown but not credited, or the
        // reverse.
        int points = _run.Server.Control.GetWallet(user).Point;
        Assert.True(points > int.Parse(before.Find(Points)!.Text, System.Globalization.CultureInfo.InvariantCulture), result.Dump.ToString());
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), result.Dump.Find(Points)?.Text);
        Assert.Contains(_run.Server.Control.Requests, r => r.Batch == "MiniGameStart");

        // the next start logs in with the queued records and the referrer of its start link
        _run.Server.Control.ClearLog();
        // The link carries its value escaped: utm%3Dsample has to reach the login header as
        // utm=sample.
        _run.Run("", "--frames", "3000", "--until-idle", "--deeplink", "quillon://referrer?referrer=utm%3Dsample").AssertExit(0);
        Assert.Contains(_run.Server.Control.AnalyticsReceived, a => a.Contains("\"key\":\"choice\"", StringComparison.Ordinal)
            && a.Contains("\"value\":\"e1c1-c2\"", StringComparison.Ordinal));
        // Takes the oldest login in the log, so the log has to be cleared between the runs; the
        // first run was started without a referrer link.
        var login = _run.Server.Control.Requests.First(r => r.Batch == "Login");
        Assert.Equal("utm=sample", login.Headers.First(h => h.Key.Equals("X-referrer", StringComparison.OrdinalIgnoreCase)).Value);
        Assert.Empty(_run.Server.Control.Violations);
    }
}
