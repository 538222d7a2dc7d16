/*
 * Runs popups, confirms, banners, AI chats and chapter endings through ContentStory and checks
 * when the story waits and where it goes on. A test starts a chapter, answers through the fake
 * view or host, and then steps the engine, as the continuation shows only after stepping. Then
 * supplies the line that proves play got past the dialog, and LastLine reads it back. Engine, the
 * URL opener and the content host are reached through static members, so their settings reach
 * beyond a single object.
 */
using Quillon.Platform;
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Images;

namespace Quillon.Player.Tests.StoryEngine;

public sealed class ContentDialogTests : IDisposable
{
    private readonly ContentStory _s = new();

    public ContentDialogTests() => _s.View.TypesInstantly = true;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The wait at the same time as the text gives the story a place to stop once the line is out.
    /// </summary>
    private static Command[] Then(string text, float time = 0) =>
        [Script.Text("after", time, "Mia", text), Script.Wait("w-after", time)];

    /// <summary>
    /// Empty while nothing has been shown, so comparing it with "" checks that play has not reached
    /// a line.
    /// </summary>
    private string LastLine => _s.View.Shown.Count == 0 ? "" : _s.View.Shown[^1].Text;

    /// <summary>
    /// Auto mode is off while the message is open in both cases. Closing it brings auto mode back
    /// only when interactionEndsAutoMode is false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_message_blocks_taps_and_closing_it_continues_after_it(bool interactionEndsAutoMode)
    {
        Engine.SetAutoMode(true, true, interactionEndsAutoMode);
        _s.Start(Script.State("s1", [new Commands.UI.Popup { title = "Note", text = "Read me" }.At(0, "p1"), .. Then("After")]));
        Assert.Equal("message", _s.View.OpenDialog);
        Assert.Contains("view message Note: Read me", _s.Transcript);
        Assert.False(_s.Module.AutoMode);
        Assert.True(_s.Module.IsBusy());

        // Neither a tap nor the passing of time may get past an open message.
        _s.Story.Tap();
        _s.Story.Step(5);
        Assert.Equal("", LastLine);

        _s.View.Answer();
        _s.Story.Step(2);
        Assert.Equal("After", LastLine);
        Assert.Equal(0, _s.Module.OpenDialogs);
        Assert.Equal(!interactionEndsAutoMode, _s.Module.AutoMode);
    }

    /// <summary>
    /// Yes jumps to s2. No has an empty target, so no line follows, yet the module must not stay
    /// busy.
    /// </summary>
    [Theory]
    [InlineData(true, "Yes path")]
    [InlineData(false, "")]
    public void A_confirm_jumps_to_its_answer_and_an_empty_target_leaves_the_story_stopped(bool yes, string expected)
    {
        _s.Start(
            Script.State("s1", new Commands.UI.PopupYesNo { title = "Sure?", text = "Go on", nextYesID = "s2", nextNoID = "" }.At(0, "q")),
            Script.State("s2", Then("Yes path")));
        Assert.Equal("confirm", _s.View.OpenDialog);
        if (yes)
            _s.View.Answer();
        else
            _s.View.AnswerOther();
        _s.Story.Step(3);
        Assert.Equal(expected, LastLine);
        Assert.False(_s.Module.IsBusy());
    }

    [Fact]
    public void A_banner_opens_its_link_on_click_and_a_missing_image_continues_at_once()
    {
        _s.Story.Provider.Files["pics/banner.png"] = ImageFixtures.Read("quad.png");
        var opened = new List<string>();
        IUrlOpener previous = DesktopUrlOpener.Current;
        // The replacement records the address it is given instead of starting a browser.
        DesktopUrlOpener.Current = new DesktopUrlOpener(psi =>
        {
            opened.Add(psi.ArgumentList[0]);
            return true;
        });
        try
        {
            _s.Start(
                Script.State("s1", [new Commands.UI.Banner { image = "pics/banner.png", url = "https://example.org/sale" }.At(0, "b1"), .. Then("Clicked")]),
                Script.State("s2", [new Commands.UI.Banner { image = "pics/none.png", url = "https://example.org/x" }.At(0, "b2"), .. Then("No banner")]));
            Assert.Equal("banner", _s.View.OpenDialog);
            Assert.Equal("pics/banner.png", _s.View.BannerImage!.Name);
            _s.View.Answer();
            _s.Story.Step(2);
            Assert.Equal("Clicked", LastLine);
            Assert.Equal(["https://example.org/sale"], opened);

            // The image of s2 is not among the provider's files, so no banner opens, the path is
            // logged, and the list of opened links stays at one.
            Engine.Jump("s2", true);
            _s.Story.Step(3);
            Assert.Equal("No banner", LastLine);
            Assert.Null(_s.View.OpenDialog);
            Assert.Single(opened);
            Assert.True(_s.Story.Logs.Contains("pics/none.png"));
        }
        finally
        {
            // Current is static, so it is put back even when an assertion fails.
            DesktopUrlOpener.Current = previous;
        }
    }

    [Fact]
    public void A_dialog_answered_while_paused_continues_when_play_resumes()
    {
        _s.Start(Script.State("s1", [new Commands.UI.Popup { title = "Note", text = "Wait" }.At(0, "p1"), .. Then("After")]));
        _s.Module.Pause();
        _s.View.Answer();
        _s.Story.Step(3);
        Assert.Equal("", LastLine);
        // The answer is kept as a pending jump while paused; the Escape key below resumes play and
        // the jump is carried out.
        Assert.NotNull(_s.Module.PendingJumpId);

        _s.Story.PressKey(Key.Escape);
        _s.Story.Step(2);
        Assert.Equal("After", LastLine);
    }

    [Fact]
    public void Chapter_end_chapter_jump_and_episode_end_stop_play_and_hand_over_to_the_host()
    {
        // Auto mode is switched on first so that the chapter end has something to switch off.
        Engine.SetAutoMode(true, true, false);
        _s.Start(
            Script.State("s1", new Commands.UI.ChapterEnd().At(0, "end"), Script.Text("never", 0, "", "never")),
            Script.State("s2", new Commands.UI.JumpToChapter { chapterId = "ch2" }.At(0, "jump")),
            Script.State("s3", new Commands.UI.EpisodeEnd().At(0, "ep")));
        Assert.False(_s.Module.AutoMode);
        _s.Story.Tap();
        Engine.Jump("s2", true);
        _s.Story.Step(3);
        Engine.Jump("s3", true);
        _s.Story.Step(3);
        // Pause entries are filtered out and repeats dropped, which leaves the three hand-overs in
        // order. The text placed at the same time as the chapter end must not appear.
        Assert.Equal(["host chapter end end", "host jump chapter jump>ch2", "host episode end ep"],
            _s.Transcript.Where(l => l.StartsWith("host") && !l.StartsWith("host pause")).Distinct());
        Assert.Empty(_s.View.Shown);
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public void An_AI_yes_no_chat_passes_affection_sets_emotions_and_writes_its_response(bool yes, string value)
    {
        _s.Story.Add<General>();
        _s.Start(Script.State("s1", [
            Script.Statement("e1", 0, "aff = 7"),
            new Commands.UI.AIYesNoChat { text = "Hi <variable x/>", profile = "p", affection = "aff", name = "Kai", objectID = "kai", response = "liked" }.At(0, "ai"),
            .. Then("After")]));
        // The affection "aff" reaches the host as its value 7, while the variable tag in the text
        // is passed on unexpanded.
        Assert.Equal(["host ai yes/no ai Hi <variable x/>/p/7/Kai"], _s.Story.Lines("host ai"));
        Assert.Empty(_s.View.Shown);

        // An emotion from the host sets the expression of the scene object named by objectID.
        _s.Host.Emotion!("happy");
        Assert.Contains("scene kai.expression=happy", _s.Transcript);
        _s.Host.ChatResult!(yes);
        _s.Story.Step(2);
        // The answer is stored as "1" or "0" in the variable named by response.
        Assert.Equal(value, Engine.GetVariable("liked"));
        Assert.Equal("After", LastLine);
    }

    [Fact]
    public void An_AI_chat_runs_once_per_preparation_and_a_non_number_affection_is_zero()
    {
        _s.Start(Script.State("s1", [
            new Commands.UI.AIChat { text = "Talk", profile = "p", affection = "\"lots\"", name = "Kai" }.At(0, "ai"),
            .. Then("After")]));
        // The affection expression is a quoted string, not a number, so the host receives 0.
        Assert.Equal(0, _s.Host.LastAffection);
        _s.Host.ChatDone!();
        _s.Story.Step(2);
        Assert.Equal("After", LastLine);

        // Back over the chat in the same state: skipped.
        Engine.Jump("ai", true);
        _s.Story.Step(2);
        Assert.Single(_s.Story.Lines("host ai"));
        Assert.Equal(2, _s.View.Shown.Count(l => l.Text == "After"));

        // The state prepared again runs it again.
        Engine.Jump("s1", true);
        _s.Story.Step(3);
        Assert.Equal(2, _s.Story.Lines("host ai").Count());
    }

    [Fact]
    public void An_AI_chat_without_a_host_goes_on_at_once()
    {
        // Without a host nobody could report the chat as finished, so waiting for it would stop
        // the story for good.
        Content.SetHost(null);
        _s.Start(Script.State("s1", [new Commands.UI.AIChat { text = "Talk" }.At(0, "ai"), .. Then("After")]));
        _s.Story.Step(2);
        Assert.Equal("After", LastLine);
        Assert.True(_s.Story.Logs.Contains("no host"));
    }

    /// <summary>Stretches its section with a 3 s interpolation, as a long camera move would.</summary>
    private sealed class Stretcher : Engine.IModule
    {
        public void SetEnabled(bool enabled) { }

        public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources) { }

        /// <summary>
        /// Accepts ShakeCamera only and returns false for other commands. The interpolation has an
        /// empty callback, since just its length matters.
        /// </summary>
        public bool Apply(Animator animator, Command command, IResourcesListR resources)
        {
            if (command is not Commands.Scene2D.ShakeCamera shake)
                return false;
            animator.AddLerp(shake.id, shake.startTime, shake.time, _ => { });
            return true;
        }

        public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources) { }

        public void UpdateModule(Animator animator, float deltaTime) { }
    }

    /// <summary>
    /// The shake fills seconds 0 to 3 and the popup opens at 1. Answering it continues behind that
    /// stretch, at 4, so the text at 2 is dropped, and a warning names its id.
    /// </summary>
    [Fact]
    public void A_dialog_inside_a_longer_section_still_continues_and_dropped_events_are_logged()
    {
        Engine.RegisterModule(new Stretcher());
        _s.Start(Script.State("s1", [
            new Commands.Scene2D.ShakeCamera { time = 3 }.At(0, "shake"),
            new Commands.UI.Popup { title = "Mid", text = "move" }.At(1, "p1"),
            Script.Text("too-early", 2, "Mia", "lost"),
            .. Then("After", 4)]));
        _s.Story.StepUntil(() => _s.View.OpenDialog == "message", 30);
        _s.View.Answer();
        _s.Story.Step(20);
        Assert.Equal("After", LastLine);
        Assert.DoesNotContain(_s.View.Shown, l => l.Text == "lost");
        Assert.Contains(_s.Story.Logs.Messages(LogLevel.Warning), m => m.Contains("too-early"));
    }
}
