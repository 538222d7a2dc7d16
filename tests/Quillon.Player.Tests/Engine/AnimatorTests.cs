/*
 * Checks the Animator's timeline from outside: timed events and interpolations are added to
 * sections, the play head is moved with Step, Jump or SkipToSectionEnd, and the order in which
 * callbacks fired is compared with an expected list. Callbacks made by Log append their names to
 * one shared list, which a test clears before the phase it wants to look at. Times go in as
 * seconds and are compared as whole milliseconds, so expected play heads are often one less than
 * the round number. Many jump tests start from the three-section timeline built at the end, and a
 * separate table covers the easing curves.
 */
namespace Quillon.Player.Tests.StoryEngine;

public class AnimatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty.
    /// Within one test it is shared by all animators, so what an earlier one logged stays until
    /// Clear.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Drops the float that the animator passes in, so the same helper serves events, which receive
    /// their lateness, and interpolations, which receive their progress.
    /// </summary>
    private Action<float> Log(string name) => _ => _log.Add(name);

    /// <summary>
    /// This is not seconds times 1000: 1 s gives 999 and 0.5 s gives 499, yet 0.3 s gives 300.
    /// Negative values truncate towards zero (-0.5 s gives -499). NaN, both infinities and a value
    /// too large for an int all give int.MinValue. Other expectations here build on these results,
    /// so a change to the conversion moves them too.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 999)]
    [InlineData(0.5f, 499)]
    [InlineData(0.3f, 300)]
    [InlineData(0.1f, 99)]
    [InlineData(1f / 30f, 33)]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, -499)]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    [InlineData(3e9f, int.MinValue)]
    public void Seconds_become_milliseconds_by_the_truncating_rule(float seconds, int expected)
    {
        Assert.Equal(expected, Animator.ToMilliseconds(seconds));
    }

    [Fact]
    public void An_event_at_one_second_is_reached_by_a_step_of_one_second_only()
    {
        // The event sits at 999 ms and a step of 0.999 s ends at 998, one millisecond short. A
        // step of 1 s converts to 999 as well and so just reaches it.
        var a = new Animator();
        a.AddEvent("e", 1.0f, Log("e"));
        a.Step(0.999f);
        Assert.Empty(_log);
        Assert.Equal(998, a.PlayHead);

        var b = new Animator();
        b.AddEvent("e", 1.0f, Log("e"));
        b.AddEvent(null, 2.0f, Log("end"));
        b.Step(1.0f);
        Assert.Equal(["e"], _log);

        var c = new Animator();
        c.AddEvent(null, 5f, Log("end"));
        // Each step is converted to whole milliseconds before it is added, so the fractions are
        // lost: 30 steps of 33 ms give 990, not 999. The event at 5 s keeps the section end well
        // out of the way.
        for (int i = 0; i < 30; i++)
        {
            c.Step(1f / 30f);
        }
        Assert.Equal(990, c.PlayHead);
    }

    [Fact]
    public void Events_fire_in_time_order_ties_in_added_order_and_early_ones_in_a_later_section_are_dropped()
    {
        var a = new Animator();
        float lateness = -1;
        a.AddEvent(null, 0.2f, Log("b1"));
        a.AddEvent(null, 0.1f, t =>
        {
            _log.Add("a");
            lateness = t;
        });
        a.AddEvent(null, 0.2f, Log("b2"));
        a.AddEvent(null, 0f, Log("zero"));
        a.AddEvent("late", 0.3f, _ => { });
        a.AddSection();
        a.AddEvent("dropped", 0.25f, Log("dropped"));
        a.AddEvent("next", 0.5f, Log("next"));

        // A new section starts where the previous one ends, here at the "late" event, 300 ms. The
        // event at 0.25 s lies before that start and is not stored at all, so its label can't be
        // found either.
        Assert.Equal(300, a.Sections[1].Start);
        Assert.False(a.HasEvent("dropped"));
        a.Step(0.5f);
        Assert.Equal(["zero", "a", "b1", "b2"], _log);
        // The step asks for 499 ms, but section 0 ends at 300 and the play head stops there.
        // Lateness is measured from that stopped head: 300 - 99 = 201 ms, passed on as 0.201 s.
        Assert.Equal(0.201f, lateness, 1e-6f);
        Assert.Equal(300, a.PlayHead);

        _log.Clear();
        // Stepping alone did not cross into section 1, although "next" at 499 ms was within the
        // step's reach; the jump is what enters it. The step afterwards must not fire the event a
        // second time.
        a.Jump("next", true);
        a.Step(1f);
        Assert.Equal(["next"], _log);
    }

    /// <summary>
    /// The first four names follow the order of adding, because all four interpolations start at 0.
    /// The second pass then goes by order number, so the highest order writes last and its value
    /// stands. An interpolation without an order is fed only once.
    /// </summary>
    [Fact]
    public void Ordered_interpolations_fire_again_after_everything_else_lowest_order_first()
    {
        var a = new Animator();
        a.AddLerp("two", 0f, 1f, Log("two"), order: 2);
        a.AddLerp("one", 0f, 1f, Log("one"), order: 1);
        a.AddLerp("plain", 0f, 1f, Log("plain"));
        a.AddLerp("done", 0f, 0.1f, Log("done"), order: 3);
        a.AddEvent(null, 0.2f, Log("event"));
        a.Step(0.5f);
        // "done" ended before the step's end, so its second feed at the end is not made.
        Assert.Equal(["two", "one", "plain", "done", "event", "one", "two"], _log);
    }

    [Theory]
    [InlineData(1.0f, Animator.Easing.Linear)]
    [InlineData(0.1f, Animator.Easing.Linear)]
    [InlineData(0.3f, Animator.Easing.QuadOut)]
    [InlineData(2.5f, Animator.Easing.BounceOut)]
    public void A_lerp_ends_on_exactly_its_end_value(float duration, Animator.Easing easing)
    {
        var a = new Animator();
        var values = new List<float>();
        a.AddLerp("l", 0f, duration, easing, values.Add);
        // The later event holds the section open for a second past the interpolation, so the
        // loop's stop mark, 100 ms after the end, lies inside the section.
        a.AddEvent(null, duration + 1f, _ => { });
        while (a.PlayHead < Animator.ToMilliseconds(duration) + 100)
        {
            a.Step(1f / 30f);
        }
        // The end is compared with the curve's own value at 1, without a tolerance: a step that
        // overshoots must feed full progress and not a fraction near it. The check on the value
        // before needs at least two feeds, which even 0.1 s gives, since steps of 33 ms reach 33,
        // 66 and 99.
        Assert.Equal(Animator.Ease(easing, 1f), values[^1]);
        Assert.True(values[^2] < values[^1] || values[^2] == values[^1], "the last value is the end value");
        if (easing == Animator.Easing.Linear)
        {
            Assert.Equal(1f, values[^1]);
        }
    }

    [Fact]
    public void A_lerp_before_its_end_gets_the_exact_linear_progress_and_an_instant_one_gets_one()
    {
        var a = new Animator();
        float progress = -1;
        var instant = new List<float>();
        a.AddLerp("l", 0f, 1f, p => progress = p);
        a.AddLerp("i", 0.2f, 0f, instant.Add);
        a.AddEvent(null, 2f, _ => { });
        a.Step(0.5f);
        // Progress is the elapsed milliseconds times (0.001f / duration). The comparison is exact,
        // so regrouping that product in the animator could fail the test through rounding alone.
        // Two half-second steps give 499 + 499 = 998, so the interpolation is still one
        // millisecond short of its end.
        Assert.Equal(499 * (0.001f / 1f), progress);
        a.Step(0.5f);
        Assert.Equal(998 * (0.001f / 1f), progress);
        // With zero duration there is no progress to compute; the callback gets a single 1, and
        // the second step does not feed it again.
        Assert.Equal([1f], instant);
    }

    [Fact]
    public void Jump_to_a_missing_label_changes_nothing()
    {
        Animator a = ThreeSections();
        a.Step(0.5f);
        _log.Clear();
        a.Jump("missing", true);
        // An empty label counts as a missing one. Only null means a jump to the start.
        a.Jump("", true);
        Assert.Empty(_log);
        Assert.Equal((0, 499), (a.CurrentSection, a.PlayHead));
    }

    [Fact]
    public void Jump_to_a_label_ahead_in_the_section_while_playing_leaves_it_to_playing()
    {
        Animator a = ThreeSections();
        a.Step(0.6f);
        _log.Clear();
        // "a2" at 999 ms is still ahead of the head at 600, so the jump itself does nothing and
        // the next step reaches it in the normal way, without firing a0 to a1 again.
        a.Jump("a2", true);
        Assert.Empty(_log);
        Assert.Equal(600, a.PlayHead);
        a.Step(2f);
        Assert.Equal(["a2", "a3"], _log);
    }

    [Fact]
    public void Jump_to_a_label_while_not_playing_refires_from_section_zero_up_to_the_label()
    {
        Animator a = ThreeSections();
        a.Step(2f);
        _log.Clear();
        // With false as second argument the timeline is rebuilt from the beginning, wherever the
        // head was. It stops at the label's own time, 999 ms, so a3 is not fired.
        a.Jump("a2", false);
        Assert.Equal(["a0", "a0b", "a1", "a2"], _log);
        Assert.Equal((0, 999), (a.CurrentSection, a.PlayHead));
    }

    [Fact]
    public void Jump_to_a_later_section_finishes_the_current_one_and_fires_on_to_the_label()
    {
        Animator a = ThreeSections();
        a.Step(0.6f);
        _log.Clear();
        a.Jump("c1", true);
        // The events of section 0 that had already fired are not repeated; only a2 and a3 are left
        // to finish it. Section 1 is fired whole, and c1b comes along because it shares its time
        // with the label.
        Assert.Equal(["a2", "a3", "b0", "b1", "c0", "c1", "c1b"], _log);
        Assert.Equal((2, Animator.ToMilliseconds(5f)), (a.CurrentSection, a.PlayHead));
        _log.Clear();
        a.Step(10f);
        Assert.Equal(["c2"], _log);
    }

    [Fact]
    public void Jump_to_an_earlier_section_fires_from_section_zero()
    {
        Animator a = ThreeSections();
        a.Jump("c2", true);
        _log.Clear();
        // Going back can't undo what has fired, so the state is rebuilt by firing section 0 in
        // full and then section 1 up to the label. b1 lies after it and stays unfired.
        a.Jump("b0", true);
        Assert.Equal(["a0", "a0b", "a1", "a2", "a3", "b0"], _log);
        Assert.Equal((1, Animator.ToMilliseconds(3f)), (a.CurrentSection, a.PlayHead));
    }

    [Fact]
    public void Jump_without_a_label_fires_section_zero_at_time_zero()
    {
        Animator a = ThreeSections();
        a.Jump("b1", true);
        _log.Clear();
        // The second argument matters here: with false only the first event at time zero fires,
        // with true both events at zero do.
        a.Jump(null, false);
        Assert.Equal(["a0"], _log);
        Assert.Equal(0, a.CurrentSection);
        _log.Clear();
        a.Jump(null, true);
        Assert.Equal(["a0", "a0b"], _log);
    }

    [Fact]
    public void A_jump_asked_for_during_a_jump_is_queued_the_latest_wins_and_the_same_label_is_not_followed()
    {
        var a = new Animator();
        a.AddEvent("start", 0f, Log("start"));
        a.AddSection();
        a.AddEvent("x", 1f, _ =>
        {
            // All three requests arrive while the jump to "x" is still running. The first names
            // the running jump's own label and is ignored, and "y" replaces "never" as the one
            // waiting.
            _log.Add("x");
            a.Jump("x", true);
            a.Jump("never", true);
            a.Jump("y", true);
        });
        a.AddSection();
        a.AddEvent("never", 2f, Log("never"));
        a.AddSection();
        a.AddEvent("y", 3f, Log("y"));
        a.AddSection();

        a.Jump("x", false);
        // "never" is in the log because its section is passed on the way to "y", not because the
        // jump to it was followed.
        Assert.Equal(["start", "x", "never", "y"], _log);
        Assert.Equal(3, a.CurrentSection);

        var b = new Animator();
        int fires = 0;
        b.AddEvent("self", 1f, _ =>
        {
            fires++;
            // A jump from the start would fire this callback again, so following a request for the
            // label being jumped to would go round without end.
            b.Jump("self", false);
        });
        b.Jump("self", false);
        Assert.Equal(1, fires);
    }

    [Fact]
    public void A_jump_from_a_firing_callback_ends_that_fire_and_keeps_its_play_head()
    {
        var a = new Animator();
        a.AddLerp("ordered", 0f, 0.5f, Log("ordered"), order: 1);
        a.AddEvent("jump", 0.1f, _ =>
        {
            _log.Add("jump");
            a.Jump("target", true);
        });
        a.AddEvent("after", 0.2f, Log("after"));
        a.AddSection();
        a.AddEvent("target", 1.5f, Log("target"));
        a.AddEvent(null, 3f, Log("end"));

        a.Step(0.3f);
        // The jump finishes section 0 from where the step got to: the interpolation is fed to its end
        // (and again by the ordered pass), nothing before the jump fires twice, and the step's own
        // ordered pass and play-head update do not run.
        Assert.Equal(["ordered", "jump", "ordered", "after", "ordered", "target"], _log);
        // The head belongs to the jump's target, not to the 300 ms that the interrupted step was
        // heading for.
        Assert.Equal((1, Animator.ToMilliseconds(1.5f)), (a.CurrentSection, a.PlayHead));
    }

    [Fact]
    public void A_backward_jump_in_the_section_while_playing_loops()
    {
        var a = new Animator();
        int loops = 0;
        a.AddEvent("top", 0.5f, Log("top"));
        a.AddEvent("bottom", 1f, _ =>
        {
            _log.Add("bottom");
            // The first two passes jump back and the third lets playing go on, which gives three
            // pairs in the log. The 300 frames of 33 ms leave ample time for that, and the head
            // then rests at the end of section 0.
            if (++loops < 3)
            {
                a.Jump("top", true);
            }
        });
        a.AddSection();
        for (int frame = 0; frame < 300; frame++)
        {
            a.Step(1f / 30f);
        }
        Assert.Equal(["top", "bottom", "top", "bottom", "top", "bottom"], _log);
        Assert.Equal(Animator.ToMilliseconds(1f), a.PlayHead);
    }

    [Fact]
    public void A_label_passed_earlier_in_the_same_step_is_jumped_back_to()
    {
        var a = new Animator();
        int loops = 0;
        a.AddEvent("top", 0.5f, Log("top"));
        a.AddEvent("bottom", 0.51f, _ =>
        {
            _log.Add("bottom");
            if (++loops < 2)
            {
                a.Jump("top", true);
            }
        });
        a.Step(0.4f);
        // This one step covers both "top" at 0.5 s and "bottom" at 0.51 s. When "bottom" asks for
        // "top", the label has been fired but is still ahead of where the step began, about 0.4 s.
        // Judged by that old position it would count as yet to come, and the loop would be lost.
        a.Step(0.2f);
        a.Step(0.2f);
        Assert.Equal(["top", "bottom", "top", "bottom"], _log);
    }

    [Fact]
    public void Skip_to_section_end_fires_everything_up_to_the_end_and_then_reports_no_move()
    {
        Animator a = ThreeSections();
        // The result tells whether the head moved, so a second call at the end returns false and
        // fires nothing.
        Assert.True(a.SkipToSectionEnd());
        Assert.Equal(["a0", "a0b", "a1", "a2", "a3"], _log);
        Assert.False(a.SkipToSectionEnd());
        Assert.Equal(Animator.ToMilliseconds(2f), a.PlayHead);
        Assert.Equal(0f, a.RemainingTime);

        var b = ThreeSections();
        b.Step(0.5f);
        // EndTime and RemainingTime are the whole milliseconds turned back into seconds, hence
        // 1.999 for an event added at 2 s.
        Assert.Equal(1.999f, b.EndTime, 1e-6f);
        Assert.Equal(1.999f - 0.499f, b.RemainingTime, 1e-6f);
    }

    [Fact]
    public void Conditional_events_ask_the_evaluator_when_they_fire_and_failing_callbacks_do_not_stop_others()
    {
        bool open = false;
        var a = new Animator(condition => condition == "door" && open);
        // Added before the event that opens the door, but due after it in the same step. It fires
        // only if the condition is asked at firing time, not when added or when the step begins.
        a.AddEvent(null, "door", 0.1f, Log("through"));
        a.AddEvent(null, 0.05f, _ => open = true);
        a.AddEvent(null, 0.2f, _ => throw new InvalidOperationException("broken command"));
        // An empty condition is not put to the evaluator, which would answer false for it. Firing
        // after the exception at 0.2 s also shows that the step went on.
        a.AddEvent(null, "", 0.3f, Log("unconditional"));
        a.AddEvent(null, "door", 0.3f, Log("again"));
        var noEvaluator = new Animator();
        // Without an evaluator a condition counts as not met.
        noEvaluator.AddEvent(null, "anything", 0f, Log("never"));

        a.Step(1f);
        noEvaluator.Step(1f);
        Assert.Equal(["through", "unconditional", "again"], _log);
    }

    [Fact]
    public void Clear_returns_to_the_constructed_state()
    {
        Animator a = ThreeSections();
        // Moves section, head and end away from their initial values first, so that Clear has
        // something to reset.
        a.Jump("c1", true);
        a.Clear();
        Assert.Single(a.Sections);
        Assert.Equal((0, 0, 0f), (a.CurrentSection, a.PlayHead, a.EndTime));
        Assert.False(a.HasEvent("a0"));
        _log.Clear();
        a.AddEvent(null, 0f, Log("zero"));
        // A step of zero length still fires what is due at time zero.
        a.Step(0f);
        Assert.Equal(["zero"], _log);
    }

    /// <summary>
    /// The columns are the curve's values at progress 0, 0.25, 0.5, 0.75 and 1. Back, Elastic and
    /// Spring leave the range 0 to 1 on the way, and some Expo and Elastic curves miss their ends
    /// slightly: ExpoIn starts at 0.000977, about 1/1024.
    /// </summary>
    public static TheoryData<Animator.Easing, float, float, float, float, float> Curves => new()
    {
        { Animator.Easing.Linear, 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f },
        { Animator.Easing.QuadIn, 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f },
        { Animator.Easing.QuadOut, 0.000000f, 0.437500f, 0.750000f, 0.937500f, 1.000000f },
        { Animator.Easing.QuadInOut, 0.000000f, 0.125000f, 0.500000f, 0.875000f, 1.000000f },
        { Animator.Easing.CubicIn, 0.000000f, 0.015625f, 0.125000f, 0.421875f, 1.000000f },
        { Animator.Easing.CubicOut, 0.000000f, 0.578125f, 0.875000f, 0.984375f, 1.000000f },
        { Animator.Easing.CubicInOut, 0.000000f, 0.062500f, 0.500000f, 0.937500f, 1.000000f },
        { Animator.Easing.ExpoIn, 0.000977f, 0.005524f, 0.031250f, 0.176777f, 1.000000f },
        { Animator.Easing.ExpoOut, 0.000000f, 0.823223f, 0.968750f, 0.994476f, 0.999023f },
        { Animator.Easing.ExpoInOut, 0.000488f, 0.015625f, 0.500000f, 0.984375f, 0.999512f },
        { Animator.Easing.BackIn, 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f },
        { Animator.Easing.BackOut, 0.000000f, 0.817410f, 1.087697f, 1.064137f, 1.000000f },
        { Animator.Easing.BackInOut, 0.000000f, -0.099682f, 0.500000f, 1.099682f, 1.000000f },
        { Animator.Easing.SineIn, 0.000000f, 0.076120f, 0.292893f, 0.617317f, 1.000000f },
        { Animator.Easing.SineOut, 0.000000f, 0.382683f, 0.707107f, 0.923880f, 1.000000f },
        { Animator.Easing.SineInOut, 0.000000f, 0.146447f, 0.500000f, 0.853553f, 1.000000f },
        { Animator.Easing.ElasticIn, -0.000488f, -0.005524f, -0.015625f, 0.088388f, 1.000000f },
        { Animator.Easing.ElasticOut, 0.000000f, 0.911612f, 1.015625f, 1.005524f, 1.000488f },
        { Animator.Easing.ElasticInOut, -0.000244f, -0.007812f, 0.500000f, 1.007812f, 1.000244f },
        { Animator.Easing.BounceIn, 0.000000f, 0.027344f, 0.234375f, 0.527344f, 1.000000f },
        { Animator.Easing.BounceOut, 0.000000f, 0.472656f, 0.765625f, 0.972656f, 1.000000f },
        { Animator.Easing.BounceInOut, 0.000000f, 0.117187f, 0.500000f, 0.882813f, 1.000000f },
        { Animator.Easing.Spring, 0.000000f, 0.663337f, 1.051016f, 0.986345f, 1.000000f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Easing_curves_in_single_precision(Animator.Easing easing, float at0, float at25, float at50, float at75, float at100)
    {
        // Leaves room for the six decimals of the table and for single-precision rounding.
        const float Interior = 2e-6f;
        Assert.Equal(at25, Animator.Ease(easing, 0.25f), Interior);
        Assert.Equal(at50, Animator.Ease(easing, 0.5f), Interior);
        Assert.Equal(at75, Animator.Ease(easing, 0.75f), Interior);
        Assert.Equal(at0, Animator.Ease(easing, 0f), Interior);
        Assert.Equal(at100, Animator.Ease(easing, 1f), Interior);
        // The ends are 0 and 1, the exponential and elastic ones within 2^-10.
        float ends = easing.ToString().StartsWith("Expo", StringComparison.Ordinal) || easing.ToString().StartsWith("Elastic", StringComparison.Ordinal)
            ? 1f / 1024f
            : 1e-6f;
        Assert.Equal(0f, Animator.Ease(easing, 0f), ends);
        Assert.Equal(1f, Animator.Ease(easing, 1f), ends);
    }

    [Fact]
    public void An_unknown_easing_is_linear()
    {
        // Casts give values that name no easing; progress must come back unchanged instead of an
        // exception.
        Assert.Equal(0.3f, Animator.Ease((Animator.Easing)23, 0.3f));
        Assert.Equal(0.3f, Animator.Ease((Animator.Easing)(-1), 0.3f));
    }

    // Section 0: a0, a0b at 0; a1 at 0.5; a2 at 1; a3 at 2. Section 1: b0 at 3, b1 at 4.
    // Section 2: c0 at 4.5, c1 and c1b at 5, c2 at 6.
    private Animator ThreeSections()
    {
        // Times count from the start of the whole timeline, not of the section, so b0 at 3 s does
        // not mean 3 s into section 1.
        var a = new Animator();
        a.AddEvent("a0", 0f, Log("a0"));
        a.AddEvent("a0b", 0f, Log("a0b"));
        a.AddEvent("a1", 0.5f, Log("a1"));
        a.AddEvent("a2", 1f, Log("a2"));
        a.AddEvent("a3", 2f, Log("a3"));
        a.AddSection();
        a.AddEvent("b0", 3f, Log("b0"));
        a.AddEvent("b1", 4f, Log("b1"));
        a.AddSection();
        a.AddEvent("c0", 4.5f, Log("c0"));
        a.AddEvent("c1", 5f, Log("c1"));
        a.AddEvent("c1b", 5f, Log("c1b"));
        a.AddEvent("c2", 6f, Log("c2"));
        return a;
    }
}
