namespace Quillon.Player;

/// <summary>Rewrites a command list before scheduling: legacy records are fixed up and dialogue lines become a text and a wait.</summary>
public static class MetaCommands
{
    /// <summary>
    /// A new array with every <see cref="Commands.Content"/> expanded; the text is placed at the start of its segment
    /// and the wait takes over the line's id and time, continuing at the next command or at <paramref name="nextStateId"/>.
    /// </summary>
    public static Command[]? Expand(IReadOnlyList<Command?>? commands, string? nextStateId)
    {
        if (commands == null)
        {
            return null;
        }

        // Absent entries are left out: nothing can schedule them, and a text must not take its time from one.
        var list = new List<Command>(commands.Count + 8);
        foreach (Command? command in commands)
        {
            if (command != null)
            {
                list.Add(command);
            }
        }

        int segmentStart = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Command command = list[i];
            if (command is LegacyCommand legacy)
            {
                // The list keeps the stored object, which the fix may have changed in place.
                Command? fixedUp = legacy.LegacyFix();
                if (fixedUp == null)
                {
                    continue;
                }
                command = fixedUp;
            }

            if (command is Commands.UI.InputCommand)
            {
                segmentStart = i + 1;
            }
            else if (command is Commands.Content line)
            {
                var text = new Commands.UI.Text
                {
                    id = Command.NewId(),
                    speaker = line.speaker,
                    text = line.text,
                    disableTyping = false,
                    startTime = list[segmentStart].startTime,
                };
                list.Insert(segmentStart, text);
                i++;

                var wait = new Commands.UI.WaitInput
                {
                    id = line.id,
                    startTime = line.startTime,
                    nextID = i + 1 < list.Count ? list[i + 1].id : nextStateId,
                };
                list[i] = wait;
                segmentStart = i + 1;
            }
        }
        return list.ToArray();
    }
}
