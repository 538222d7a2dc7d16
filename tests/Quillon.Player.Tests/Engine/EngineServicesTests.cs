/*
 * Checks the services the engine offers through static calls, from module registration and tap
 * dispatch to variables, settings, purchase ids and pausing. Each test builds its own
 * StoryHarness, registers modules and then drives frames or taps. Recording modules append to the
 * harness transcript, and assertions pick out lines by prefix. As the engine is reached through
 * statics, the harness must be disposed before another test uses the thread.
 */
using System.Numerics;
using Quillon.Player.Resources;
using Xunit;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.StoryEngine;

public class EngineServicesTests
{
    [Fact]
    public void Registration_keeps_the_first_of_a_type_unless_replacing_and_puts_negative_orders_in_front()
    {
        using var h = new StoryHarness();
        var first = h.Record("first");
        // Both recorders share one type and the default order 0. Registering the second without
        // replacement is ignored, so the list still holds the first alone.
        var second = h.Record("second");
        Assert.Equal([first], Engine.Modules);

        var front = new Engine.ExtraInputModule((_, _, _, _) => false);
        Engine.RegisterModule(front, false, -100);
        Assert.Equal<Engine.IModule>([front, first], Engine.Modules);

        // With replace set, the newcomer ousts the module of its own type only; the front module
        // keeps its place.
        Engine.RegisterModule(second, replace: true);
        Assert.Equal<Engine.IModule>([front, second], Engine.Modules);
    }

    [Fact]
    public void Disabling_the_engine_switches_the_modules_and_locks_the_list()
    {
        using var h = new StoryHarness();
        var rec = h.Record();
        var general = h.Add<General>();
        Assert.Contains(general, Engine.Modules);

        Engine.SetEnabled(false);
        // The module's object was hidden, yet it stays registered while the list is locked.
        Assert.False(general.SceneObject.ActiveSelf);
        Assert.Contains(general, Engine.Modules);
        // Unregistering is ignored while the engine is disabled; the same call takes effect at the
        // end of the test, once the engine is enabled again.
        Engine.UnregisterModule(rec);
        Assert.Contains(rec, Engine.Modules);

        Engine.SetEnabled(true);
        Assert.True(general.SceneObject.ActiveSelf);
        Assert.Equal(["rec enabled False", "rec enabled True"], h.Lines("rec enabled"));
        Engine.UnregisterModule(rec);
        Assert.DoesNotContain(rec, Engine.Modules);
    }

    [Fact]
    public void Taps_go_to_input_modules_in_order_until_one_takes_them()
    {
        using var h = new StoryHarness(screenWidth: 100, screenHeight: 200);
        var a = h.Record("a", order: -1);
        var extra = new List<string>();
        Func<int, int, int, int, bool> handler = (x, y, w, hh) =>
        {
            extra.Add($"{x},{y} {w}x{hh}");
            return true;
        };
        // The same delegate registered twice adds one module, so the count is 2 together with
        // recorder a.
        Engine.RegisterExtraInput(handler);
        Engine.RegisterExtraInput(handler);
        Assert.Equal(2, Engine.Modules.Count);

        // Fractions are cut off, not rounded: 10.7 becomes 10. Recorder a has order -1 and is
        // asked first; it passes, so the tap goes on to the handler.
        h.Tap(10.7f, 20.2f);
        Assert.Equal(["a input 10,20 passed"], h.Lines("a input"));
        Assert.Equal(["10,20 100x200"], extra);

        a.TakesInput = true;
        h.Tap(5, 5);
        Assert.Single(extra);

        Engine.UnregisterExtraInput(handler);
        Assert.Single(Engine.Modules);
    }

    /// <summary>
    /// Valid pixels run from 0 to size minus 1, so x = 100 on a width of 100 is already outside, as
    /// is y = 200 on a height of 200.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(100f, 10f)]
    [InlineData(10f, 200f)]
    public void Taps_outside_the_screen_reach_no_module(float x, float y)
    {
        using var h = new StoryHarness(screenWidth: 100, screenHeight: 200);
        h.Record();
        h.Tap(x, y);
        Assert.Empty(h.Lines("rec input"));
    }

    [Fact]
    public void Taps_over_the_UI_or_while_a_module_is_busy_reach_no_module()
    {
        using var h = new StoryHarness();
        var busy = h.Record("busy", order: -1);
        var rec = new RecordingModule("rec", h.Transcript);
        Engine.RegisterExtraInput((_, _, _, _) =>
        {
            h.Note("extra");
            return false;
        });
        // The fake UI covers points less than 5 pixels from (50, 50). The later taps at (10, 10)
        // lie about 57 pixels away, so only the busy module can stop them.
        Engine.UIPointerTest = new OverUI(new Vector2(50, 50));

        h.Tap(50, 50);
        Assert.DoesNotContain(h.Transcript, l => l.Contains("input") || l == "extra");

        busy.Busy = true;
        h.Tap(10, 10);
        Assert.DoesNotContain(h.Transcript, l => l.Contains("input") || l == "extra");

        busy.Busy = false;
        h.Tap(10, 10);
        Assert.Contains("extra", h.Transcript);
        Assert.Contains("busy input 10,10 passed", h.Transcript);
    }

    [Fact]
    public void Variable_changes_are_announced_once_the_next_frame_also_when_a_statement_made_them()
    {
        using var h = new StoryHarness();
        h.Record();
        h.Add<General>();
        h.Start(Chapter(State("A", Statement("s", 1, "score = 3"), Wait("w", 2))));
        Assert.Empty(h.Lines("rec vars"));

        Engine.EditVariables()["name"] = "Ann";
        h.Step(2);
        Assert.Equal(["rec vars name=Ann"], h.Lines("rec vars"));

        // Marked as changed but equal to what was announced: no notice.
        Engine.EditVariables();
        h.Step();
        Assert.Single(h.Lines("rec vars"));

        // Five frames have run since the load, about 0.5 s; twelve more pass the statement's time
        // of 1 s. The notice carries the full set of variables, not just the changed one.
        h.Step(12);
        Assert.Equal(["rec vars name=Ann", "rec vars name=Ann,score=3"], h.Lines("rec vars"));
    }

    [Fact]
    public void Settings_reach_the_settings_modules_and_none_changes_nothing()
    {
        using var h = new StoryHarness();
        h.Record();
        Engine.ApplySettings(null);
        Engine.ApplySettings(new UserSettings { mainVolume = 0.25f });
        Assert.Equal(["rec settings 0.25"], h.Lines("rec settings"));

        var defaults = new UserSettings();
        Assert.Equal((1f, 0.9f, 0.5f, true), (defaults.mainVolume, defaults.textBackgroundAlpha, defaults.autoModeSpeed, defaults.textAnimation));
    }

    [Fact]
    public void Choices_without_purchase_ids_are_numbered_by_state_and_position()
    {
        using var h = new StoryHarness();
        var kept = new Commands.UI.Choice { purchaseID = "gem_pack" };
        var chapter = new Chapter
        {
            id = "c7",
            states =
            [
                State("S0", Wait("w0", 0)),
                State("S1", new Commands.UI.Choice(), kept, new Commands.UI.PremiumChoice()),
                State("S2", new Commands.UI.Choice()),
            ],
        };

        // SetChapter writes the missing ids into the commands. S0 holds no choice and uses up no
        // number, so S1 counts as state 0. The last number counts only choices that needed an id:
        // gem_pack keeps its own, so the premium choice gets 0_1 rather than 0_2.
        Engine.SetChapter(chapter, null);

        string[] ids = chapter.states.SelectMany(s => s.commands!).OfType<Commands.UI.Choice>().Select(c => c.purchaseID ?? "").ToArray();
        Assert.Equal(["choice_c7_0_0", "gem_pack", "choice_c7_0_1", "choice_c7_1_0"], ids);
    }

    /// <summary>
    /// Spaces and equals signs before the name are tolerated, and an unknown name yields empty
    /// text. Work goes from the last tag to the first, so a tag that arrives inside a value stays
    /// as text. An unclosed last tag ends the work, leaving even the complete tag before it
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Hi <variable name/>!", "Hi Ann!")]
    [InlineData("Hi <variable = name />!", "Hi Ann!")]
    [InlineData("Hi <variable==name/>!", "Hi Ann!")]
    [InlineData("<variable missing/>x<variable empty/>y", "xy")]
    [InlineData("<variable name/> and <variable tag/>", "Ann and <variable name/>")]
    [InlineData("<variable name/> <variable name", "<variable name/> <variable name")]
    [InlineData("no tags", "no tags")]
    public void Variable_tags_are_replaced_last_first_without_rescanning_inserted_values(string text, string expected)
    {
        using var h = new StoryHarness();
        var variables = Engine.EditVariables();
        variables["name"] = "Ann";
        variables["empty"] = "";
        variables["tag"] = "<variable name/>";

        Assert.Equal(expected, Engine.ReplaceVariableTags(text));
    }

    [Fact]
    public void Paused_engine_stands_still_and_reports_it()
    {
        using var h = new StoryHarness();
        var rec = h.Record();
        rec.Handles = c => c is Commands.UI.Text;
        h.Start(Chapter(State("A", Text("t1", 0, null, "a"), Text("t2", 1, null, "b"))));
        Assert.True(Engine.IsPlaying());

        Engine.SetPaused(true);
        h.Step(20);
        Assert.True(Engine.IsPaused());
        Assert.False(Engine.IsPlaying());
        Assert.DoesNotContain("rec fire t2", h.Transcript);
        Assert.False(Engine.SkipToSectionEnd());

        Engine.SetPaused(false);
        // The skip fires the pending events itself; no frame is stepped before the transcript is
        // checked.
        Assert.True(Engine.SkipToSectionEnd());
        Assert.Contains("rec fire t2", h.Transcript);
    }

    [Fact]
    public void A_second_engine_does_not_replace_the_first()
    {
        using var h = new StoryHarness();
        var other = new Quillon.Platform.SceneObject("Other").AddComponent<Engine>();
        Assert.Same(h.Engine, Engine.Instance);
        Assert.NotSame(other, Engine.Instance);
    }

    private sealed class OverUI(Vector2 at) : IUIPointerTest
    {
        public bool IsPointerOverUI(Vector2 screenPoint) => Vector2.Distance(screenPoint, at) < 5;
    }
}
