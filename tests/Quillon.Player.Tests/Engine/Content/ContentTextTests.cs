/*
 * Drives the dialogue module through a ContentStory and checks what a player would notice: typing,
 * tapping, automatic advance, variables in lines, the speaker arrow, pausing and choices. A test
 * scripts a short chapter, starts it, then taps, picks or steps frames of 0.1 s. Results are read
 * from the recording view's state and from the transcript that view, host, scene and modules
 * share, so the order of calls across them can be checked. View, host and scene are installed on
 * Content statically, so the fixture must be disposed after each test.
 */
using Quillon.Platform;

namespace Quillon.Player.Tests.StoryEngine;

public sealed class ContentTextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so transcript, clock and module
    /// start fresh.
    /// </summary>
    private readonly ContentStory _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Holds play by itself until a tap or the automatic mode moves on. Script.Text does not, which
    /// is why tests using it add a Script.Wait or a choice.
    /// </summary>
    private static Commands.Content Line(string id, float time, string text, string speaker = "Mia") =>
        new Commands.Content { speaker = speaker, text = text }.At(time, id);

    [Fact]
    public void Two_lines_are_tapped_through_complete_then_advance_then_nothing_left()
    {
        // Stands behind the dialogue module and writes a "scene input" entry for a tap that module
        // did not take, which is how a passed tap shows up.
        var behind = _s.Story.Record("scene", 0);
        _s.Start(Script.State("s1", Line("l1", 0, "Hello"), Line("l2", 1, "Bye")));
        Assert.True(_s.View.Typing);
        int mark = _s.Transcript.Count;

        _s.Story.Tap();
        Assert.False(_s.View.Typing);
        // With the box entries filtered out, a single completion must remain, so the first tap
        // neither shows l2 nor calls the host.
        Assert.Equal(["view complete"], _s.Calls(mark, all: true).Where(l => !l.StartsWith("view box")));

        _s.Story.Tap();
        _s.Story.Step(2);
        // Distinct folds repeated entries, so this checks which calls came and in what order, not
        // how often.
        Assert.Equal(["host input l2", "view speech Mia: Bye"], _s.Calls(mark).Distinct());
        Assert.True(_s.View.Typing);

        _s.Story.Tap();
        Assert.False(_s.View.Typing);
        Assert.Empty(_s.Story.Lines("scene input"));

        // The last line's wait leads nowhere: the tap is not taken and goes on to the next module.
        int end = _s.Transcript.Count;
        _s.Story.Tap();
        Assert.Equal(["scene input 10,10 passed"], _s.Calls(end));
    }

    [Fact]
    public void One_tap_fast_forwards_to_the_next_wait_and_shows_its_line_whole()
    {
        // The texts carry no stop of their own. Only w2 holds play, so one tap has to cover the
        // stretch from t1 to 3 s.
        _s.Start(Script.State("s1",
            Script.Text("t1", 0, "Mia", "One"),
            Script.Text("t2", 2, "Mia", "Two"),
            Script.Wait("w2", 3)));
        Assert.Equal("One", _s.View.Shown[^1].Text);
        Assert.True(_s.View.Typing);
        Assert.False(_s.View.ContinueMarker);

        // "Two" is 2 s away: the tap skips to the wait at 3 s and completes the line it showed on the way.
        _s.Story.Tap();
        Assert.Equal("Two", _s.View.Shown[^1].Text);
        Assert.False(_s.View.Typing);
        Assert.True(_s.View.ContinueMarker);
    }

    /// <summary>
    /// The speed sets both values. At 0 the rows fit a minimum of 3 s and 0.05 s per character: 10
    /// characters need 0.5 s, so 3 s wins, while 100 need 5 s. At 1 they are 1 s and 0.01 s, so 100
    /// characters come out at the minimum too.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 3.0)]
    [InlineData(0f, 100, 5.0)]
    [InlineData(0.5f, 10, 2.0)]
    [InlineData(0.5f, 100, 3.0)]
    [InlineData(1f, 10, 1.0)]
    [InlineData(1f, 100, 1.0)]
    public void Auto_mode_keeps_a_line_for_the_larger_of_the_minimum_and_the_per_character_time(float speed, int length, double seconds)
    {
        // Lines count as complete the moment they are shown, so typing adds nothing to the
        // measured delay.
        _s.View.TypesInstantly = true;
        Engine.ApplySettings(new UserSettings { autoModeSpeed = speed });
        Engine.SetAutoMode(true, true, true);
        // l2 lies 0.5 s after l1 on the timeline, more than the 0.15 s tolerance below. The
        // advance must therefore skip that gap; playing through it would fail the test.
        _s.Start(Script.State("s1", Line("l1", 0, new string('a', length)), Line("l2", 0.5f, "next"), Line("l3", 1, "last")));

        _s.Story.StepUntil(() => _s.View.Shown[^1].Text == "next", 200);
        // Takes the first showing of each line, so a line sent to the view again cannot shift the
        // measured times.
        double shown = _s.View.Shown.First(l => l.Text == "next").Time - _s.View.Shown.First(l => l.Text.StartsWith('a')).Time;
        // Frames of 0.1 s: the advance lands on the first frame at or after the delay.
        Assert.InRange(shown, seconds - 0.001, seconds + 0.15);
        Assert.Equal(["view auto on"], _s.Story.Lines("view auto"));
    }

    [Fact]
    public void A_tap_in_auto_mode_only_ends_it_when_taps_end_auto_mode()
    {
        _s.View.TypesInstantly = true;
        Engine.SetAutoMode(true, true, true);
        _s.Start(Script.State("s1", Line("l1", 0, "One"), Line("l2", 1, "Two")));
        _s.Story.Tap();
        Assert.False(_s.Module.AutoMode);
        // 40 frames are 4 s, longer than the 3 s that a short line gets at the slowest speed
        // tested above, so an automatic mode still running would have moved on.
        _s.Story.Step(40);
        Assert.Equal("One", _s.View.Shown[^1].Text);

        // Without the flag the tap advances and the mode stays on.
        Engine.SetAutoMode(true, false, true);
        _s.Story.Tap();
        _s.Story.Step(2);
        Assert.True(_s.Module.AutoMode);
        Assert.Equal("Two", _s.View.Shown[^1].Text);
    }

    [Fact]
    public void Settings_set_opacity_delays_and_typing()
    {
        Engine.ApplySettings(new UserSettings { textBackgroundAlpha = 0.25f, autoModeSpeed = 1f, textAnimation = false });
        Assert.Contains("view opacity 0.25", _s.Transcript);
        Assert.Equal(1f, _s.Module.AutoMinDelay, 5);
        Assert.Equal(0.01f, _s.Module.AutoDelayPerChar, 5);

        // Typing off: every line is shown whole at once.
        _s.Start(Script.State("s1", Line("l1", 0, "Hello")));
        // TypesInstantly is off, so SetSpeech leaves the view typing and the module has to call
        // CompleteText to end it.
        Assert.False(_s.View.Typing);
    }

    [Fact]
    public void Variables_are_substituted_and_a_shown_line_follows_their_changes()
    {
        _s.Story.Add<General>();
        // The statement and the text share time 0, and the statement comes first in the list, so
        // name is set before the line is built.
        _s.Start(Script.State("s1",
            Script.Statement("e1", 0, "name = \"Ren\""),
            Script.Text("t1", 0, "<variable name/>", "Hi <variable name/>, <variable = missing />bye"),
            Script.Wait("w1", 0)));
        // A variable in the speaker is replaced as well, and the unset one becomes empty text: "Hi
        // Ren, " plus nothing plus "bye".
        Assert.Equal(["view speech Ren: Hi Ren, bye"], _s.Story.Lines("view speech").Distinct());
        Assert.True(_s.View.Typing);

        Engine.EditVariables()["name"] = "Aya";
        _s.Story.Step();
        Assert.Equal("view speech Aya: Hi Aya, bye", _s.Story.Lines("view speech").Last());
        // Sending the speech again puts the view back into typing, so the module must complete it
        // for the changed line to appear whole.
        Assert.False(_s.View.Typing);

        // An unrelated change does not touch the line.
        int count = _s.Story.Lines("view speech").Count();
        Engine.EditVariables()["other"] = "1";
        _s.Story.Step();
        Assert.Equal(count, _s.Story.Lines("view speech").Count());
    }

    [Fact]
    public void The_speaker_arrow_points_at_the_first_bound_object_the_scene_has()
    {
        _s.Scene.Objects["mia_obj"] = new(0.25f, 0.75f);
        // Mia has two bindings. The scene does not know "gone", so the search goes on to mia_obj.
        // Ren's only object is never placed.
        var arrow = new Commands.UI.TextArrow
        {
            characters =
            [
                new() { Key = "Mia", Value = "gone" },
                new() { Key = "Mia", Value = "mia_obj" },
                new() { Key = "Ren", Value = "ren_obj" },
            ],
        }.At(0, "arrow");
        _s.Start(Script.State("s1", arrow, Line("l1", 0, "One"), Line("l2", 1, "Two", speaker: "Ren")));
        Assert.Equal(["view arrow 0.25,0.75"], _s.Story.Lines("view arrow").Distinct());

        // placed only after her line showed (a loaded line comes before the scene's placements): the arrow follows
        _s.Scene.Objects["mia_obj"] = new(0.5f, 0.75f);
        _s.Story.Step();
        Assert.Equal(["view arrow 0.25,0.75", "view arrow 0.5,0.75"], _s.Story.Lines("view arrow").Distinct());

        // The first tap completes the typing line and the second advances to Ren's.
        _s.Story.Tap();
        _s.Story.Tap();
        _s.Story.Step(2);
        Assert.Equal("Two", _s.View.Shown[^1].Text);
        // The view writes an arrow entry only for a visible arrow, so an unchanged count means
        // that no new position was shown for Ren.
        Assert.Equal(2, _s.Story.Lines("view arrow").Distinct().Count());
    }

    [Fact]
    public void A_tap_while_paused_only_unpauses_and_is_taken()
    {
        var behind = _s.Story.Record("scene", 0);
        // With the line already complete, a tap that also reached the dialogue would advance at
        // once to "Two".
        _s.View.TypesInstantly = true;
        _s.Start(Script.State("s1", Line("l1", 0, "One"), Line("l2", 1, "Two")));
        _s.Module.Pause();
        _s.Story.Step();
        Assert.True(Engine.IsPaused());
        Assert.False(_s.View.TextBoxVisible);

        _s.Story.Tap();
        Assert.False(Engine.IsPaused());
        Assert.True(_s.View.TextBoxVisible);
        Assert.Equal("One", _s.View.Shown[^1].Text);
        Assert.Empty(_s.Story.Lines("scene input"));
        Assert.Equal(["host pause True", "host pause False"], _s.Story.Lines("host pause"));

        // The back key unpauses as well.
        _s.Module.Pause();
        _s.Story.PressKey(Key.Escape);
        Assert.False(Engine.IsPaused());
    }

    [Fact]
    public void Choices_false_conditions_are_left_out_and_a_refused_premium_choice_leaves_the_list()
    {
        _s.Host.AllowChoice = purchase => purchase != "gem";
        _s.View.TypesInstantly = true;
        Engine.SetAutoMode(true, true, false);
        _s.Start(
            Script.State("s1",
                Script.Text("t1", 0, "Mia", "Pick"),
                new Commands.UI.PremiumChoice { text = "Gem <variable who/>", nextID = "s2", purchaseID = "gem", label = "AI" }.At(0, "c1"),
                new Commands.UI.Choice { text = "Never", nextID = "s2", condition = "1 = 2" }.At(0, "c2"),
                new Commands.UI.Choice { text = "Walk", nextID = "s3" }.At(0, "c3")),
            Script.State("s2", Line("l2", 0, "Gem path")),
            Script.State("s3", Line("l3", 0, "Walk path")));
        // The unset variable leaves "Gem " with its trailing space, and "Never" is dropped because
        // 1 = 2 is false. Picks below use positions in this shortened list, so index 1 is "Walk".
        Assert.Equal(["Gem ", "Walk"], _s.View.Choices.Select(c => c.Text));
        Assert.Equal(("gem", "AI"), (_s.View.Choices[0].PurchaseId, _s.View.Choices[0].Label));
        Assert.True(_s.Module.IsBusy());
        Assert.False(_s.Module.AutoMode);

        _s.View.Pick(0);
        _s.Story.Step(3);
        // The host's refusal cancels the jump but keeps both choices open, so the player can still
        // pick another.
        Assert.Equal(2, _s.View.Choices.Count);
        Assert.Equal("Pick", _s.View.Shown[^1].Text);

        _s.View.Pick(1);
        _s.Story.Step(3);
        // c3 sets no purchaseID, yet the host receives a generated id for it.
        Assert.Equal(["host choice c1>s2 [gem] no", "host choice c3>s3 [choice_ch_0_1] yes"], _s.Story.Lines("host choice"));
        Assert.Equal("Walk path", _s.View.Shown[^1].Text);
        Assert.Empty(_s.View.Choices);
        // The automatic mode comes back once the choice is behind.
        Assert.True(_s.Module.AutoMode);
    }

    [Fact]
    public void A_choice_picked_while_paused_jumps_on_the_first_frame_after_unpausing()
    {
        _s.Start(
            Script.State("s1", Script.Text("t1", 0, "Mia", "Pick"), new Commands.UI.Choice { text = "Go", nextID = "s2" }.At(0, "c1")),
            Script.State("s2", Line("l2", 0, "Went")));
        _s.Module.Pause();
        _s.View.Pick(0);
        _s.Story.Step(5);
        // The host is asked at once, while the jump is only stored. Frames spent paused neither
        // carry it out nor ask the host again.
        Assert.Equal("s2", _s.Module.PendingJumpId);
        Assert.Single(_s.Story.Lines("host choice"));
        Assert.Equal("Pick", _s.View.Shown[^1].Text);

        _s.Story.PressKey(Key.Escape);
        Assert.False(Engine.IsPaused());
        // The key press only lifts the pause; the stored jump waits for the next frame's update.
        Assert.Equal("s2", _s.Module.PendingJumpId);
        _s.Story.Step();
        Assert.Null(_s.Module.PendingJumpId);
        Assert.Equal("Went", _s.View.Shown[^1].Text);
    }

    [Fact]
    public void Without_a_view_commands_are_plain_labels()
    {
        Content.SetGameUI(null);
        int mark = _s.Transcript.Count;
        _s.Start(Script.State("s1", Line("l1", 0, "Hello")));
        // False tells the engine that the command was not handled. The null resource list also
        // shows that this path does not touch it.
        Assert.False(_s.Module.Apply(new Animator(), new Commands.UI.Text(), null!));
        Assert.Empty(_s.Calls(mark, all: true));
        Assert.True(Engine.HasLabel("l1"));
    }
}
