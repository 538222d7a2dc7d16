/*
 * Checks how MetaCommands.Expand turns each dialogue line into a Text and a WaitInput. Line builds
 * the stored input, and Layout prints the result as one short string, so order, times and next ids
 * are compared together. The wait takes over the line's id and time, and leads to the following
 * line or, after the last one, to the id given as the second argument.
 */
namespace Quillon.Player.Tests.StoryEngine;

// Inside the namespace, so the records win over same-named types of the player's own namespace.
using Quillon.Player.Commands.UI;

public class MetaCommandsTests
{
    private static Commands.Content Line(string id, float time, string text = "line") =>
        new() { id = id, startTime = time, speaker = "Mia", text = text };

    // One letter per command: T text, W wait, S scene command, C choice; with its time and, for waits, its next id.
    private static string Layout(Command[] commands) => string.Join(" ", commands.Select(c => c switch
    {
        Text t => $"T{t.startTime}",
        WaitInput w => $"W{w.startTime}:{w.id}>{w.nextID ?? "null"}",
        Choice ch => $"C{ch.startTime}",
        _ => $"S{c.startTime}",
    }));

    [Fact]
    public void Lines_in_a_row_each_get_their_text_after_the_previous_wait()
    {
        Command[] result = MetaCommands.Expand([Line("l1", 0), Line("l2", 2), Line("l3", 4)], "next-state")!;
        Assert.Equal("T0 W0:l1>l2 T2 W2:l2>l3 T4 W4:l3>next-state", Layout(result));
    }

    [Fact]
    public void The_text_goes_to_the_start_of_the_segment_with_the_time_of_its_first_command()
    {
        var scene1 = new Commands.Scene2D.AddObject { id = "s1", startTime = 1 };
        var scene3 = new Commands.Scene2D.RemoveObject { id = "s3", startTime = 3 };
        var choice = new Choice { id = "c", startTime = 0.5f };
        var after = new Commands.Audio.PlaySFX { id = "sfx", startTime = 6 };
        Command[] input = [choice, scene1, scene3, Line("l", 5, "Hello"), after];

        Command[] result = MetaCommands.Expand(input, null)!;

        // The choice ends the segment before it, so the line's segment starts at s1. The text goes
        // in front of s1 with time 1, and the wait stays at the line's own time, 5.
        Assert.Equal("C0.5 T1 S1 S3 W5:l>sfx S6", Layout(result));
        var text = (Text)result[1];
        Assert.Equal(("Mia", "Hello", false), (text.speaker, text.text, text.disableTyping));
        // The line's id now belongs to the wait, so the text gets a new GUID-shaped one.
        Assert.Matches("^[0-9a-f-]{36}$", text.id);
        Assert.Same(scene1, result[2]);
        // The input array still holds the line: expansion builds a new array and passes other
        // commands on as the same objects.
        Assert.IsType<Commands.Content>(input[3]);
    }

    [Fact]
    public void The_last_line_of_the_last_state_waits_with_no_next_id_and_absent_lists_stay_absent()
    {
        Command[] result = MetaCommands.Expand([new HideText { startTime = 0 }, Line("end", 1)], null)!;
        Assert.Equal("T0 S0 W1:end>null", Layout(result));
        Assert.Null(MetaCommands.Expand(null, "x"));
        Assert.Empty(MetaCommands.Expand([], "x")!);
    }

    [Fact]
    public void Legacy_records_are_fixed_in_place_even_when_nothing_else_changes()
    {
        var transition = new Commands.Scene2D.ObjectTransition { type = Commands.Scene2D.ObjectTransition.Type.FadeOut };
        var other = new Commands.Jump();
        Command[] result = MetaCommands.Expand([transition, null!, other], "s")!;
        // The null entry is dropped, and the transition is the same object, changed from FadeOut
        // to Fade with outTransition set.
        Assert.Equal([transition, other], result);
        Assert.Equal((Commands.Scene2D.ObjectTransition.Type.Fade, true), (transition.type, transition.outTransition));
    }
}
