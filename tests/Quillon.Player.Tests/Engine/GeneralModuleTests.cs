/*
 * Runs short chapters through the General and Experimental modules to check jumps, conditions,
 * statements and the text box margin. In the flow tests General acts on the flow commands while a
 * recorder logs which texts fire, so the transcript shows the route taken. Frames last 0.1 s, so
 * Step(40) means 4 s.
 */
using Xunit;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.StoryEngine;

public class GeneralModuleTests
{
    /// <summary>
    /// The recorder accepts only texts and waits, leaving flow commands to General. Adding a
    /// section after a wait makes play stop there. The caller owns the harness and must dispose it.
    /// </summary>
    private static (StoryHarness, RecordingModule) Setup()
    {
        var h = new StoryHarness();
        var rec = h.Record();
        rec.Handles = c => c is Commands.UI.Text or Commands.UI.WaitInput;
        rec.Stops = c => c is Commands.UI.WaitInput;
        h.Add<General>();
        return (h, rec);
    }

    [Theory]
    [InlineData("1", "yes")]
    [InlineData("0", "no")]
    public void A_condition_jumps_to_next_or_else(string flag, string expected)
    {
        var (h, _) = Setup();
        using (h)
        {
            var chapter = Chapter(
                State("A", Condition("c", 0, "flag == 1", "Y", "N")),
                State("Y", Text("yes", 0, null, "y")),
                State("N", Text("no", 0, null, "n")));
            Engine.SetChapter(chapter, null);
            // The flag is set between SetChapter and Load because the condition sits at time 0;
            // Start does both steps in one go and leaves no gap.
            Engine.EditVariables()["flag"] = flag;
            Engine.Load("A", null);
            h.Step(5);

            Assert.Contains($"rec fire {expected}", h.Transcript);
            Assert.DoesNotContain($"rec fire {(expected == "yes" ? "no" : "yes")}", h.Transcript);
        }
    }

    [Fact]
    public void A_jump_to_another_state_prepares_it()
    {
        var (h, _) = Setup();
        using (h)
        {
            h.Start(Chapter(State("A", Jump("j", 0, "B"), Text("skipped", 1, null, "x")), State("B", Text("b1", 0, null, "b"))));
            h.Step(3);
            Assert.Contains("rec fire b1", h.Transcript);
            Assert.DoesNotContain("rec fire skipped", h.Transcript);
        }
    }

    [Fact]
    public void Flow_events_do_nothing_while_paused_and_the_timeline_still_stops_after_them()
    {
        var (h, _) = Setup();
        using (h)
        {
            h.Start(Chapter(State("A", Text("t0", 0, null, "a"), Jump("j", 1, "B"), Text("after", 2, null, "x")), State("B", Text("b1", 0, null, "b"))));
            Engine.SetPaused(true);
            // This moves play to j while paused, so the event does not go to B. The stop after it
            // still holds: 4 s after resuming, the text due at 2 s has not fired either.
            Engine.Jump("j", false);
            Engine.SetPaused(false);
            h.Step(40);

            Assert.DoesNotContain("rec fire b1", h.Transcript);
            Assert.DoesNotContain("rec fire after", h.Transcript);
        }
    }

    [Fact]
    public void An_empty_else_target_leaves_the_story_waiting_and_an_absent_one_restarts_the_chapter_with_a_warning()
    {
        var (h, _) = Setup();
        using (h)
        {
            h.Start(Chapter(
                State("A", Text("a0", 0, null, "a"), Wait("wa", 0.5f)),
                State("B", Condition("empty", 0, "0", "A", ""), Text("b1", 1, null, "b"))));
            // Condition 0 is false, so the else target decides. Empty text means stay put: 4 s
            // later b1, due at 1 s, has not fired, and a0 has only its line from Start.
            Engine.Jump("B", true);
            h.Step(40);
            Assert.DoesNotContain("rec fire b1", h.Transcript);
            Assert.Single(h.Lines("rec fire a0"));

            h.Transcript.Clear();
            // A null target differs from an empty one: it logs a warning and restarts the chapter.
            // The transcript was cleared first, so a new a0 line can only come from the restart.
            Engine.Instance!.CurrentChapter!.states![1].commands![0] = Condition("absent", 0, "0", "A", null);
            Engine.Jump("B", true);
            h.Step(5);
            Assert.Contains("rec fire a0", h.Transcript);
            Assert.True(h.Logs.Contains("Condition 'absent' has no target"));
        }
    }

    [Fact]
    public void A_statement_passed_twice_in_one_state_changes_the_variables_once()
    {
        var (h, _) = Setup();
        using (h)
        {
            // The jump at 1 s returns to s, so 4 s pass the statement several times. More than one
            // t proves that the loop ran, while n stays at 1.
            h.Start(Chapter(State("A", Statement("s", 0, "n++"), Text("t", 0.5f, null, "x"), Jump("loop", 1, "s"))));
            h.Step(40);
            Assert.Equal("1", Engine.GetVariable("n"));
            Assert.True(h.Lines("rec fire t").Count() > 1);
        }
    }

    [Fact]
    public void The_left_margin_command_moves_the_text_box()
    {
        using var h = new StoryHarness();
        var module = h.Add<Experimental>();
        var box = new Quillon.Platform.SceneObject("TextBox");
        box.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        module._textBoxRect = box.Transform;
        h.Start(Chapter(State("A", new Commands.Experimental.TextBoxLeftMargin { value = 40 }.At(0, "m"))));

        Assert.Equal(new System.Numerics.Vector3(40, 2, 3), box.Transform.LocalPosition);
    }

    [Fact]
    public void The_left_margin_command_moves_a_laid_out_text_box_and_layout_keeps_it()
    {
        using var h = new StoryHarness();
        var module = h.Add<Experimental>();
        var ui = Quillon.Platform.UI.UiSystem.For(Quillon.Platform.Host.RequireCurrent());
        var box = Quillon.Platform.UI.Ui.Node(ui[Quillon.Platform.UI.UiLayerId.GameUI].Root, "TextBox");
        box.Rect.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 40), new System.Numerics.Vector2(1000, 480));
        module._textBoxRect = box.Rect;
        h.Start(Chapter(State("A", new Commands.Experimental.TextBoxLeftMargin { value = 40 }.At(0, "m"))));
        ui.ForceLayout();

        Assert.Equal(new System.Numerics.Vector2(40, 40), box.Rect.AnchoredPosition);
        // The anchor lies at x = 540 and the box reaches 500 to its left, so a margin of 40 puts
        // the left edge at 80.
        Assert.Equal(540 + 40 - 500, box.Rect.Rect.X);
    }
}
