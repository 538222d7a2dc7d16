/*
 * Shortens the building of chapters in tests: each command helper fills one command and passes it
 * through At, which sets its time and id, and State and Chapter wrap the results. Tests import the
 * class statically, so the helpers read like a script.
 */
namespace Quillon.Player.Tests.StoryEngine;

/// <summary>Builds chapters and commands for tests in a few words.</summary>
public static class Script
{
    public static Chapter Chapter(params Chapter.CommandState[] states) => new() { id = "ch", states = states };

    public static Chapter.CommandState State(string id, params Command[] commands) => new() { id = id, commands = commands };

    /// <summary>
    /// Changes the command it is given and returns that same object, typed as T so that calls can
    /// be chained. Without an id the command keeps the one it has.
    /// </summary>
    public static T At<T>(this T command, float seconds, string? id = null) where T : Command
    {
        command.startTime = seconds;
        if (id != null)
            command.id = id;
        return command;
    }

    public static Commands.Jump Jump(string id, float time, string? next) => new Commands.Jump { nextID = next }.At(time, id);

    public static Commands.Expression Statement(string id, float time, string statement) =>
        new Commands.Expression { expression = statement }.At(time, id);

    /// <summary>
    /// A null otherwise and an empty one are different targets to the engine, so pass the one that
    /// is meant.
    /// </summary>
    public static Commands.Condition Condition(string id, float time, string condition, string? next, string? otherwise) =>
        new Commands.Condition { condition = condition, nextID = next, elseID = otherwise }.At(time, id);

    public static Commands.UI.Text Text(string id, float time, string? speaker, string text, bool disableTyping = false) =>
        new Commands.UI.Text { speaker = speaker, text = text, disableTyping = disableTyping }.At(time, id);

    /// <summary>A wait that stops play until a test jumps on (no dialogue module is needed).</summary>
    public static Commands.UI.WaitInput Wait(string id, float time, string? next = null) =>
        new Commands.UI.WaitInput { nextID = next }.At(time, id);
}
