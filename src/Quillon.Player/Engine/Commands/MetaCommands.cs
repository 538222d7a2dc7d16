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
        var source = new List<Command>(commands.Count);
        foreach (Command? command in commands)
        {
            if (command != null)
            {
                source.Add(command);
            }
        }

        // Built front to back: a line's text goes in at the start of its segment, so only the segment's few
        // commands move, never the rest of a long state.
        var list = new List<Command>(source.Count + (source.Count / 2) + 8);
        int segmentStart = 0;
        for (int i = 0; i < source.Count; i++)
        {
            Command stored = source[i];
            Command command = stored;
            if (command is LegacyCommand legacy)
            {
                // The list keeps the stored object, which the fix may have changed in place.
                Command? fixedUp = legacy.LegacyFix();
                if (fixedUp == null)
                {
                    list.Add(stored);
                    continue;
                }
                command = fixedUp;
            }

            if (command is Commands.UI.InputCommand)
            {
                list.Add(stored);
                segmentStart = list.Count;
            }
            else if (command is Commands.Content line)
            {
                var text = new Commands.UI.Text
                {
                    id = Command.NewId(),
                    speaker = line.speaker,
                    text = line.text,
                    disableTyping = false,
                    startTime = segmentStart < list.Count ? list[segmentStart].startTime : stored.startTime,
                };
                list.Insert(segmentStart, text);
                list.Add(new Commands.UI.WaitInput
                {
                    id = line.id,
                    startTime = line.startTime,
                    nextID = i + 1 < source.Count ? source[i + 1].id : nextStateId,
                });
                segmentStart = list.Count;
            }
            else
            {
                list.Add(stored);
            }
        }
        return list.ToArray();
    }
}
