/*
 * Checks how the engine prepares, plays and leaves chapter states, with recording modules standing
 * in for the real ones. A test builds a chapter with the Script helpers, loads or starts it
 * through the static Engine, steps frames and compares the module calls in the transcript. The
 * cases follow that path from loading to jumping, resuming, failing modules and loaders, shared
 * resources and reset. The harness is disposed at the end of each test because the engine is
 * reached through static members. Tests that care about loading hold back the provider's files and
 * release them later.
 */
using Quillon.Player.Resources;
using Xunit;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.StoryEngine;

public class EngineFlowTests
{
    // A recording module that schedules texts and stops play at waits, as the dialogue module would.
    private static RecordingModule Recorder(StoryHarness h)
    {
        var rec = h.Record();
        // Statements, conditions and other commands are declined, so they leave no "rec fire"
        // entry.
        rec.Handles = c => c is Commands.UI.Text or Commands.UI.WaitInput;
        rec.Stops = c => c is Commands.UI.WaitInput;
        return rec;
    }

    [Fact]
    public void Preparation_runs_every_module_in_order_and_begins_a_fresh_state_twice()
    {
        using var h = new StoryHarness();
        Recorder(h);
        h.Add<General>();
        var chapter = Chapter(State("A", Text("t1", 0, null, "Hi"), Wait("w1", 1)), State("B", Wait("w2", 0)));

        h.Start(chapter);

        // The number is the count of commands handed over. An empty set comes first, then the two
        // of A; w2 belongs to B and is not included. t1 fires only after the second begin, and w1
        // at 1 s is not reached yet.
        Assert.Equal(
            ["rec stop", "rec prepare 0", "rec begin 0", "rec stop", "rec prepare 2", "rec begin 2", "rec begin 2", "rec fire t1"],
            h.Transcript);
    }

    [Fact]
    public void The_two_frames_after_a_jump_advance_by_zero()
    {
        using var h = new StoryHarness(frameTime: 0.1);
        var rec = Recorder(h);
        // No wait is scripted and t2 is 5 s away, so nothing holds play during the measured
        // frames.
        h.Start(Chapter(State("A", Text("t1", 0, null, "a"), Text("t2", 5, null, "b"))), frames: 0);
        // Drops the updates made during the start, so the list begins with the frames stepped
        // below.
        rec.UpdateTimes.Clear();

        h.Step(4);
        Engine.Jump("t1", true);
        h.Step(3);

        // The start behaves like a jump: its first two frames are zero as well, then two of 0.1 s
        // follow. The jump to t1 brings two more zero frames before time runs again.
        Assert.Equal([0f, 0f, 0.1f, 0.1f, 0f, 0f, 0.1f], rec.UpdateTimes);
    }

    [Fact]
    public void A_statement_runs_once_per_preparation_of_its_state()
    {
        using var h = new StoryHarness();
        Recorder(h);
        h.Add<General>();
        var chapter = Chapter(State("A", Statement("inc", 0, "x++"), Wait("w1", 1)));

        h.Start(chapter);
        // A jump to a label inside the prepared state does not prepare it again, so the statement
        // is passed over although the play head returns to it.
        Engine.Jump("inc", true);
        h.Step(3);
        Engine.Jump("inc", true);
        h.Step(3);
        // An unset x counts as zero, so a single run gives 1; each rerun by a jump would have
        // added one.
        Assert.Equal("1", Engine.GetVariable("x"));

        bool ready = false;
        // Loading prepares the state anew, which makes its statements due again, while x keeps its
        // value and goes from 1 to 2.
        Engine.Load("A", () => ready = true);
        h.StepUntil(() => ready);
        h.Step(2);
        Assert.Equal("2", Engine.GetVariable("x"));
    }

    [Fact]
    public void Resuming_at_a_saved_command_replays_the_way_without_rerunning_statements_or_jumps()
    {
        using var h = new StoryHarness();
        Recorder(h);
        h.Add<General>();
        // inc and back lie before the saved command and must not run again. after shares time 2
        // with saved but follows it in the list, so it still has to run: list order draws the
        // line, not time alone.
        var chapter = Chapter(
            State("A",
                Statement("inc", 0, "x++"),
                Wait("w1", 1),
                // Already taken before the save: on the way it must not pull the play head back.
                Condition("back", 1.5f, "x == 1", "w1", "w1"),
                Text("saved", 2, null, "here"),
                Statement("after", 2, "y++"),
                Wait("w2", 3)),
            State("B", Wait("w3", 0)));

        bool ready = false;
        Engine.SetChapter(chapter, null);
        // Stands for the restored save: inc had already run, so x is 1. It is set before Load so
        // that the value is in place while the way is replayed.
        Engine.EditVariables()["x"] = "1";
        Engine.Load("A", "saved", () => ready = true);
        h.StepUntil(() => ready);
        h.Step(20);

        // Running inc again on the way would give 2.
        Assert.Equal("1", Engine.GetVariable("x"));
        // From the saved command on, statements run as usual.
        Assert.Equal("1", Engine.GetVariable("y"));
        // Replaying the way and then playing on must not fire the saved command twice.
        Assert.Single(h.Lines("rec fire saved"));
        // Play went on past the saved command and halted at w2, at 3 s. If back had jumped, the
        // play head would have been held at w1 instead.
        Assert.Equal(Animator.ToMilliseconds(3), Engine.Instance!.CurrentAnimator.PlayHead);
        Assert.Contains("rec fire w2", h.Transcript);
    }

    [Fact]
    public void Resuming_at_a_command_of_the_first_section_also_keeps_the_saved_variables()
    {
        using var h = new StoryHarness();
        Recorder(h);
        h.Add<General>();
        // No wait lies between the start and saved, so resuming here cannot be told from a plain
        // start by the section. A plain start would run inc and make x 2.
        var chapter = Chapter(State("A", Statement("inc", 0, "x++"), Text("saved", 2, null, "here"), Wait("w", 3)));

        bool ready = false;
        Engine.SetChapter(chapter, null);
        Engine.EditVariables()["x"] = "1";
        // Names a command without its state; the engine finds the state that holds it.
        Engine.Load("saved", () => ready = true);
        h.StepUntil(() => ready);
        h.Step(40);

        Assert.Equal("1", Engine.GetVariable("x"));
        Assert.Single(h.Lines("rec fire saved"));
    }

    [Fact]
    public void Jumps_to_states_prepare_them_and_jumps_to_labels_do_not()
    {
        using var h = new StoryHarness();
        Recorder(h);
        // A has two sections, each ending in a wait, so a2 can only be reached by passing aw.
        var chapter = Chapter(
            State("A", Text("a1", 0, null, "a"), Wait("aw", 1), Text("a2", 2, null, "b"), Wait("aw2", 3)),
            State("B", Text("b1", 0, null, "c"), Wait("bw", 1)));
        h.Start(chapter);
        h.Transcript.Clear();

        // The way to a later section is fired; the play head then stands at the label.
        Engine.Jump("a2", true);
        h.Step(3);
        // aw fires on the way but does not hold play. There is no prepare or begin entry, since
        // the label lies in the state already prepared.
        Assert.Equal(["rec fire aw", "rec fire a2"], h.Transcript);

        h.Transcript.Clear();
        Engine.Jump("B", true);
        h.Step(3);
        // A state id as target brings the full preparation, with the same double begin as a first
        // start.
        Assert.Equal(["rec prepare 2", "rec begin 2", "rec begin 2", "rec fire b1"], h.Transcript);

        // a2 belongs to A while B is playing, so labels are known across the chapter, not just in
        // the current state.
        Assert.True(Engine.HasLabel("a2"));
        Assert.True(Engine.HasLabel("B"));
        Assert.False(Engine.HasLabel("nowhere"));
    }

    [Fact]
    public void A_command_no_module_handles_is_still_a_jump_label()
    {
        using var h = new StoryHarness();
        Recorder(h);
        // a2 has the same time as the unhandled command and follows it, so its firing shows that
        // the jump passed w1, where play would otherwise stay.
        var chapter = Chapter(State("A",
            Text("a1", 0, null, "a"), Wait("w1", 1),
            new Commands.Scene2D.ShakeCamera().At(2, "unhandled"),
            Text("a2", 2, null, "b"), Wait("w2", 3)));
        h.Start(chapter);

        Engine.Jump("unhandled", true);
        h.Step(3);

        Assert.Contains("rec fire a2", h.Transcript);
    }

    [Fact]
    public void A_failing_module_does_not_stop_the_others()
    {
        using var h = new StoryHarness();
        Engine.RegisterModule(new ThrowingModule(), false, -1);
        Recorder(h);
        h.Start(Chapter(State("A", Text("a1", 0, null, "a"), Wait("w1", 1))));

        // The throwing module fails on the same command, yet the recorder is still offered it and
        // fires it.
        Assert.Contains("rec fire a1", h.Transcript);
        // Log entries name the module type and the method that failed.
        Assert.True(h.Logs.Contains("ThrowingModule.Apply"));
        Assert.True(h.Logs.Contains("ThrowingModule.Begin"));
        Assert.True(h.Logs.Contains("ThrowingModule.PrepareResources"));
    }

    [Fact]
    public void A_loader_that_throws_is_reported_with_the_chapter_and_a_later_load_still_works()
    {
        using var h = new StoryHarness();
        Recorder(h);
        // Asks for a failing resource only when a command with id "bad" is present, so A fails to
        // prepare and B does not.
        Engine.RegisterModule(new LoaderModule(), false, -1);
        var failures = new List<(string Chapter, string Message)>();
        Engine.PreparationFailed = (chapter, message) => failures.Add((chapter, message));
        try
        {
            var chapter = Chapter(State("A", Text("bad", 0, null, "a"), Wait("w1", 1)), State("B", Text("b1", 0, null, "b"), Wait("w2", 1)));
            chapter.id = "e1c1";
            var ready = false;
            // Load runs once the chapter is set. No state is named, so the first one, A, is
            // prepared, as the message below confirms.
            Engine.SetChapter(chapter, () => Engine.Load(null, () => ready = true));
            h.Step(3);
            // The ready callback is not run for a failed preparation; PreparationFailed is the way
            // to hear of it.
            Assert.False(ready);

            var (id, message) = Assert.Single(failures);
            Assert.Equal("e1c1", id);
            Assert.Contains("chapter 'e1c1' (state 'A')", message, StringComparison.Ordinal);
            Assert.Contains("loader broke", message, StringComparison.Ordinal);
            Assert.True(h.Logs.Contains("chapter 'e1c1'"));
            Assert.DoesNotContain("rec fire bad", h.Transcript);

            // the engine is not left waiting on the failed preparation
            Engine.Load("B", null, null);
            h.Step(3);
            Assert.Contains("rec fire b1", h.Transcript);
        }
        finally
        {
            // The handler is static and would otherwise receive failures from later tests.
            Engine.PreparationFailed = null;
        }
    }

    private sealed class BrokenLoader : LoadableResource<string>
    {
        /// <summary>
        /// Throws straight from the call and never runs onComplete, so the engine gets no other
        /// sign that loading has ended.
        /// </summary>
        public override void Load(string[] names, Action onComplete) => throw new IOException("loader broke");

        public override void Unload()
        {
        }
    }

    private sealed class LoaderModule : Engine.IModule
    {
        public void SetEnabled(bool enabled)
        {
        }

        public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
        {
            if (commands.Any(c => c.id == "bad"))
                resources.Add<BrokenLoader>("broken");
        }

        /// <summary>
        /// Declines every command, which leaves playing to the recorder.
        /// </summary>
        public bool Apply(Animator animator, Command command, IResourcesListR resources) => false;

        public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
        {
        }

        public void UpdateModule(Animator animator, float deltaTime)
        {
        }
    }

    [Fact]
    public void A_load_while_a_preparation_is_pending_cancels_it_and_loads()
    {
        using var h = new StoryHarness();
        var rec = Recorder(h);
        // Each text doubles as the name of the resource it needs, so the two states need different
        // files.
        rec.Needs = c => c is Commands.UI.Text t ? t.text : null;
        h.Provider.Files["pic-a"] = "A"u8.ToArray();
        h.Provider.Files["pic-b"] = "B"u8.ToArray();
        var chapter = Chapter(
            State("A", Text("a1", 0, null, "pic-a"), Wait("w1", 1)),
            State("B", Text("b1", 0, null, "pic-b"), Wait("w2", 1)));
        Engine.SetChapter(chapter, null);
        TextResource.Events.Clear();
        // Files are withheld from here on, which keeps the preparation of A pending until Release.
        h.Provider.Hold = true;

        int firstReady = 0, secondReady = 0;
        Engine.Load("A", () => firstReady++);
        Assert.True(Engine.IsPreparing());
        Engine.Load("B", () => secondReady++);
        h.Provider.Release();
        h.Step(3);

        Assert.False(Engine.IsPreparing());
        // The cancelled load still runs its callback, so its caller is not left waiting; both
        // callbacks run exactly once.
        Assert.Equal((1, 1), (firstReady, secondReady));
        Assert.Contains("rec fire b1", h.Transcript);
        Assert.DoesNotContain("rec fire a1", h.Transcript);
        // What the cancelled preparation had asked for is given back, not kept for B.
        Assert.Contains("unload pic-a", TextResource.Events);
        Assert.Equal("B", rec.Resources!.Get<string>("pic-b"));
    }

    [Fact]
    public void The_next_state_takes_over_shared_resources_and_unloads_the_rest()
    {
        using var h = new StoryHarness();
        var rec = Recorder(h);
        rec.Needs = c => c is Commands.UI.Text t ? t.text : null;
        foreach (var name in new[] { "one", "two", "three" })
            h.Provider.Files[name] = System.Text.Encoding.UTF8.GetBytes(name);
        var chapter = Chapter(
            State("A", Text("a1", 0, null, "one"), Text("a2", 0, null, "two"), Wait("w1", 1)),
            State("B", Text("b1", 0, null, "two"), Text("b2", 0, null, "three"), Wait("w2", 1)));
        h.Start(chapter);
        // Forgets the loads made for A, so only the change of state is compared.
        TextResource.Events.Clear();

        Engine.Jump("B", true);
        h.Step(3);

        // "two" appears in neither entry, so it is carried over without a reload. The new resource
        // is loaded before the old one is let go.
        Assert.Equal(["load three", "unload one"], TextResource.Events);
        Assert.Equal("two", rec.Resources!.Get<string>("two"));
    }

    [Fact]
    public void A_jump_while_preparing_only_reports_back()
    {
        using var h = new StoryHarness();
        var rec = Recorder(h);
        rec.Needs = c => c is Commands.UI.Text t ? t.text : null;
        h.Provider.Files["pic"] = [1];
        var chapter = Chapter(State("A", Text("a1", 0, null, "pic"), Wait("w1", 1)), State("B", Wait("w2", 0)));
        Engine.SetChapter(chapter, null);
        h.Provider.Hold = true;
        Engine.Load("A", null);

        // The jump is dropped, not queued, but its callback still runs. w2 sits at time 0 of B and
        // would have fired soon after a real jump.
        bool reported = false;
        Engine.Jump("B", true, () => reported = true);
        h.Provider.Release();
        h.Step(3);

        Assert.True(reported);
        Assert.Contains("rec fire a1", h.Transcript);
        Assert.DoesNotContain("rec fire w2", h.Transcript);
    }

    [Fact]
    public void Reset_stops_modules_and_clears_chapter_and_variables()
    {
        using var h = new StoryHarness();
        Recorder(h);
        h.Start(Chapter(State("A", Text("a1", 0, null, "a"), Wait("w1", 1))));
        Engine.EditVariables()["x"] = "5";
        h.Transcript.Clear();

        Engine.Reset();

        // Modules are stopped and then given an empty command list, the same three calls that open
        // a first start.
        Assert.Equal(["rec stop", "rec prepare 0", "rec begin 0"], h.Transcript);
        Assert.Null(Engine.Instance!.CurrentChapter);
        // A cleared or unset variable reads as an empty string, not null.
        Assert.Equal("", Engine.GetVariable("x"));
        Assert.True(Engine.IsPaused());
    }

    [Fact]
    public void A_loose_command_list_runs_once_a_label_of_it_is_jumped_to()
    {
        using var h = new StoryHarness();
        Recorder(h);
        bool ready = false;
        Engine.SetCommands([Text("x1", 0, null, "loose"), Wait("xw", 1)], () => ready = true);
        h.Step(2);
        Assert.True(ready);
        // Being ready only means prepared: unlike a started chapter, a loose list does not play on
        // its own, even with frames running.
        Assert.DoesNotContain("rec fire x1", h.Transcript);

        Engine.Jump("x1", true);
        h.Step(3);
        Assert.Contains("rec fire x1", h.Transcript);
    }

    /// <summary>
    /// Each member throws, so an engine call that let an exception through would fail the test that
    /// registers this module.
    /// </summary>
    private sealed class ThrowingModule : Engine.IModule
    {
        public void SetEnabled(bool enabled) => throw new InvalidOperationException("boom");

        public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources) => throw new InvalidOperationException("boom");

        public bool Apply(Animator animator, Command command, IResourcesListR resources) => throw new InvalidOperationException("boom");

        public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources) => throw new InvalidOperationException("boom");

        public void UpdateModule(Animator animator, float deltaTime) => throw new InvalidOperationException("boom");
    }
}
