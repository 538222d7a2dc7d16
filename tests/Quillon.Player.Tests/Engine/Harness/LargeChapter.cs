/*
 * Generates a chapter of a chosen length by cycling through four kinds of command, cut into states
 * whose times each start again at 0.
 */
namespace Quillon.Player.Tests.StoryEngine;

/// <summary>A long chapter of dialogue, statements and waits in states of 100 commands.</summary>
public static class LargeChapter
{
    public static Chapter Make(int commands)
    {
        var states = new List<Chapter.CommandState>();
        for (int s = 0; s * 100 < commands; s++)
        {
            // The last state takes the rest: 250 commands give states of 100, 100 and 50. With 0
            // commands the loop does not run and the chapter has no states.
            int n = Math.Min(100, commands - s * 100);
            var list = new Command[n];
            for (int i = 0; i < n; i++)
            {
                float t = i * 0.25f;
                list[i] = (i % 4) switch
                {
                    0 => new Commands.Content { speaker = "Ann", text = "Line " + i }.At(t),
                    1 => new Commands.UI.Text { text = "Aside " + i }.At(t),
                    2 => new Commands.Expression { expression = "n++" }.At(t),
                    _ => new Commands.Scene2D.ShakeCamera().At(t),
                };
            }
            states.Add(new Chapter.CommandState { id = "S" + s, commands = list });
        }
        return new Chapter { id = "big", states = states.ToArray() };
    }
}
