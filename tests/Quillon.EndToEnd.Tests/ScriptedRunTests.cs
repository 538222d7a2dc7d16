/*
 * Runs the executable on short text scripts and judges it by exit code, log, error output and the
 * UI dumps it leaves. A script can write a dump partway through, while the run's result carries
 * the one taken at its end, so a test can compare two moments of the same run. xunit creates the
 * class anew for each test case, so cases share no ScriptedRun. Within one test, later runs start
 * from the data earlier ones saved, which makes the order of runs matter.
 */
namespace Quillon.EndToEnd.Tests;

/// <summary>The executable's scripted mode: timed input, waits, taps by text and the UI dump.</summary>
public sealed class ScriptedRunTests : IDisposable
{
    private const string FirstLine = "The evening light turns the little room orange.";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_script_taps_a_language_by_its_text_waits_for_the_first_line_and_dumps_the_visible_tree()
    {
        var languages = _run.PathOf("languages.tsv");
        var result = _run.Run($"""
            # first start: the language list
            1 wait "English"
            +0 dump {languages}
            +1 tap "English"
            +1 tap "OK"
            +1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "{FirstLine}"   # a comment after an action
            """, "--frames", "3000", "--until-idle").AssertExit(0);

        var list = UiDump.Read(languages);
        var english = list.Lines.Single(l => l.Text == "English");
        Assert.Equal(("Label", false), (english.Type, english.Interactable));
        // The text sits on a label that takes no input, so the button is found by cutting the last
        // path segment: "a/b/Label" gives "a/b". The equal bounds below show that the label covers
        // its whole button.
        var button = list.Find(english.Path[..english.Path.LastIndexOf('/')])!;
        Assert.True(button.Interactable);
        Assert.Equal((button.X, button.Y, button.Width, button.Height), (english.X, english.Y, english.Width, english.Height));
        Assert.True(list.Shows("日本語"));

        var line = result.Dump.Lines.Single(l => l.Text == FirstLine);
        Assert.StartsWith("GameUI/", line.Path, StringComparison.Ordinal);
        // the text box sits in the lower part of the 1080 x 1920 canvas, measured from the top
        Assert.InRange(line.Y, 960, 1920 - line.Height);
        Assert.InRange(line.X + line.Width, 0, 1080);
        Assert.DoesNotContain(result.Dump.Lines, l => l.Text == "English");
        Assert.Contains("idle at frame", result.Log, StringComparison.Ordinal);
        Assert.Empty(_run.Server.Control.Violations);
    }

    [Fact]
    public void The_text_boxs_close_button_pauses_the_story_and_the_next_tap_brings_the_same_line_back()
    {
        var paused = _run.PathOf("paused.tsv");
        var result = _run.Run($"""
            1 tap "English"
            +1 tap "OK"
            +1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "{FirstLine}"
            +1 idle
            +0 tap "Close"
            +10 dump {paused}
            +0 click 540 700
            +10 idle
            """).AssertExit(0);

        // This dump was taken between the tap on "Close" and the click, so the box must be absent
        // here and back in the run's final dump.
        var hidden = UiDump.Read(paused);
        Assert.Null(hidden.Find("GameUI/Game/TextBox"));
        Assert.False(hidden.Shows(FirstLine));
        Assert.True(result.Dump.Shows(FirstLine));
        Assert.NotNull(result.Dump.Find("GameUI/Game/TextBox/ReadyIcon"));
    }

    [Fact]
    public void The_language_option_chooses_by_its_code_without_the_list_and_an_unknown_code_asks()
    {
        // The wait succeeds only if the list appears despite the option. Nothing is tapped, so
        // this run chooses no language that could affect the next ones.
        var unknown = _run.Run("1 wait \"English\"\n", "--language", "xx").AssertExit(0);
        Assert.Contains("--language xx", unknown.Log, StringComparison.Ordinal);

        // the login bonus over the season selection, the first season, the offered name
        var japanese = _run.Run("1 tap \"確認\"\n+1 tap \"訪ねてきた人\"\n+1 tap \"確認\"\n+1 wait \"オート\"\n", "--language", "JA", "--frames", "3000", "--until-idle").AssertExit(0);
        Assert.DoesNotContain(japanese.Dump.Lines, l => l.Text is "English" or "日本語");
        Assert.Contains(japanese.Dump.Lines, l => l.Path.StartsWith("GameUI/", StringComparison.Ordinal) && l.Text.Length > 0);
        // chosen once, it is the saved language: the next start asks nothing either
        var again = _run.Run("1 wait \"オート\"\n", "--frames", "3000", "--until-idle").AssertExit(0);
        Assert.DoesNotContain(again.Dump.Lines, l => l.Text == "English");
    }

    [Theory]
    [InlineData("1 wait \"English\"\n\n# two lines on\n+5 clik 100 200\n", "line 4", "unknown action 'clik'")]
    [InlineData("1 wait \"No such text anywhere\"\n", "line 1", "waited 5 frames for \"No such text anywhere\"")]
    [InlineData("3 tap \"Nothing to tap\"\n", "line 1", "waited 5 frames for an element to tap")]
    public void A_bad_line_or_a_wait_that_runs_out_ends_the_run_with_2_naming_the_line(string script, string line, string why)
    {
        var result = _run.Run(script, "--input-timeout", "5").AssertExit(2);
        Assert.Contains(line + ":", result.Errors, StringComparison.Ordinal);
        Assert.Contains(why, result.Errors, StringComparison.Ordinal);
    }
}
