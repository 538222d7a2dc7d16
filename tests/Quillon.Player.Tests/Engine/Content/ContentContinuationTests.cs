/*
 * Plays one branching story through ContentStory, where a choice leads to a state that ends in a
 * jump to a condition, and checks the lines shown and the inputs reported to the host.
 */
namespace Quillon.Player.Tests.StoryEngine;

public sealed class ContentContinuationTests : IDisposable
{
    private readonly ContentStory _s = new();

    public ContentContinuationTests() => _s.Story.Add<General>();

    public void Dispose() => _s.Dispose();

    private static Commands.Content Line(string id, float time, string text) =>
        new Commands.Content { speaker = "Mia", text = text }.At(time, id);

    [Fact]
    public void The_tap_after_a_chosen_line_runs_the_later_jump_and_the_condition_of_the_next_state()
    {
        _s.Start(
            Script.State("S", Line("s1", 0, "Knock"), new Commands.UI.Choice { text = "Come in", nextID = "W" }.At(0.1f, "c1")),
            Script.State("W", Script.Statement("w1", 0, "trust = 1"), Line("w2", 0, "Thanks"), Script.Jump("w3", 0.1f, "E")),
            Script.State("E", Script.Condition("e1", 0, "trust > 0", "M", "N")),
            Script.State("M", Line("m1", 0, "Warm")),
            Script.State("N", Line("n1", 0, "Cool")));
        // These two taps get past the typed line s1 to the choice, which Pick then answers.
        _s.Story.Tap();
        _s.Story.Tap();
        _s.View.Pick(0);
        _s.Story.Step(3);
        Assert.Equal("Thanks", _s.View.Shown[^1].Text);

        // The first tap completes the typing, the second continues at the jump a tenth of a second on.
        _s.Story.Tap();
        Assert.Equal("Thanks", _s.View.Shown[^1].Text);
        _s.Story.Tap();
        _s.Story.Step(3);

        // The tap resumes at w3, which leads to E; w1 set trust to 1, so the condition takes M and
        // "Cool" is not shown.
        Assert.Equal(["host input c1", "host input w3"], _s.Story.Lines("host input"));
        // Distinct makes this a check of which lines appear and in what order, not of how often.
        Assert.Equal(["Knock", "Thanks", "Warm"], _s.View.Shown.Select(l => l.Text).Distinct());
    }
}
