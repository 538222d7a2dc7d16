using System.Globalization;
using System.Text;

namespace Quillon.Player;

public sealed partial class Engine
{
    /// <summary>The story variables, to read and change in place; the next frame announces the changes.</summary>
    public static Dictionary<string, string> EditVariables()
    {
        var engine = Require();
        engine._variablesDirty = true;
        return engine._expressions.Variables;
    }

    /// <summary>The application's variable layer, read before the story's; changes are not announced.</summary>
    public static Dictionary<string, string> GetAppVariables() => Require()._expressions.AppVariables;

    /// <summary>The value of an operand of the expression language.</summary>
    public static string? GetVariable(string? name) => Require()._expressions.GetValue(name);

    public static bool EvaluateCondition(string? condition) => Require()._expressions.Evaluate(condition);

    /// <summary>
    /// Runs the statement unless the command's statement already ran since its state was prepared.
    /// While a resume replays the way to its saved command, the statement is only marked as run:
    /// the restored variables already hold its effect.
    /// </summary>
    public static void ExecuteOnce(Command? command, string? statement)
    {
        var engine = Require();
        if (command != null && !engine._executed.Add(command))
            return;
        if (engine.IsReplayingWay)
            return;
        engine._expressions.Execute(statement);
        // Script changes are announced like the application's own, so texts and variants follow them.
        engine._variablesDirty = true;
    }

    /// <summary>Replaces every "&lt;variable NAME/&gt;" tag by the story variable's value (or nothing), last tag first.</summary>
    public static string? ReplaceVariableTags(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text;
        return ReplaceVariableTags(text, Require()._expressions.Variables);
    }

    internal static string ReplaceVariableTags(string text, IReadOnlyDictionary<string, string> variables)
    {
        const string Open = "<variable";
        int at = text.LastIndexOf(Open, StringComparison.Ordinal);
        if (at < 0)
            return text;
        var builder = new StringBuilder(text);
        while (at >= 0)
        {
            int close = IndexOf(builder, "/>", at + Open.Length);
            if (close < 0)
                break;
            string name = builder.ToString(at + Open.Length, close - at - Open.Length).TrimStart(' ').TrimStart('=').Trim(' ');
            builder.Remove(at, close + 2 - at);
            if (variables.TryGetValue(name, out var value) && !string.IsNullOrEmpty(value))
                builder.Insert(at, value);
            // The next tag must end before this one began, so inserted values are never scanned.
            at = at < Open.Length ? -1 : LastIndexOf(builder, Open, at - Open.Length);
        }
        return builder.ToString();
    }

    private static int IndexOf(StringBuilder builder, string value, int from)
    {
        for (int i = from; i <= builder.Length - value.Length; i++)
        {
            if (Matches(builder, value, i))
                return i;
        }
        return -1;
    }

    // The last occurrence that starts at or before 'from'.
    private static int LastIndexOf(StringBuilder builder, string value, int from)
    {
        for (int i = Math.Min(from, builder.Length - value.Length); i >= 0; i--)
        {
            if (Matches(builder, value, i))
                return i;
        }
        return -1;
    }

    private static bool Matches(StringBuilder builder, string value, int at)
    {
        for (int k = 0; k < value.Length; k++)
        {
            if (builder[at + k] != value[k])
                return false;
        }
        return true;
    }

    /// <summary>Gives every choice without a purchase id the id "choice_{chapter}_{n}_{j}" (n counts states with such choices).</summary>
    public static void AssignChoiceIds(Chapter? chapter)
    {
        if (chapter?.states == null)
            return;
        int n = 0;
        foreach (var state in chapter.states)
        {
            int j = 0;
            foreach (var command in state?.commands ?? [])
            {
                if (command is Commands.UI.Choice choice && string.IsNullOrEmpty(choice.purchaseID))
                {
                    choice.purchaseID = string.Format(CultureInfo.InvariantCulture, "choice_{0}_{1}_{2}", chapter.id, n, j);
                    j++;
                }
            }
            if (j > 0)
                n++;
        }
    }
}
