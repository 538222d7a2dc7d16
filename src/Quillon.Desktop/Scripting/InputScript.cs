/*
 * Turns the text of an input script into an ordered list of actions for ScriptRunner to play. Load
 * reads the file and hands its text to Parse, which gives each line that is not blank or only a
 * comment to ParseLine; that splits off the frame and the verb and passes the rest to the argument
 * parser the verb needs. The line parsers report bad input as FormatException, and Parse turns it
 * into an InputScriptException naming the script and the line. Nothing is carried from line to
 * line, so a "+N" frame stays relative here and is resolved only while the script plays.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillon.Platform;

namespace Quillon.Desktop.Scripting;

/// <summary>
/// A new verb needs a case in InputScript.ParseLine and in ScriptRunner.ReadFrame: there, a verb
/// without its own case falls to the pointer branch and acts as a move to Point.
/// </summary>
public enum ScriptVerb
{
    Click,
    Down,
    Up,
    Move,
    Tap,
    Key,
    Text,
    /// <summary>
    /// Holds until Text shows in the UI; a plain delay is written with the frame number instead.
    /// </summary>
    Wait,
    Idle,
    Dump,
    Screenshot,
    WaitFile,
}

/// <summary>One line of an input script: when (a frame, or frames after the previous action), what, and its arguments.</summary>
public sealed record ScriptAction(int Line, int Frame, bool Relative, ScriptVerb Verb, Vector2 Point = default, string Text = "", Key Key = Key.None);

/// <summary>A bad line of an input script, or a wait that ran out; the message names the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The timed input of a scripted run, one action a line: "FRAME verb args", FRAME a frame number from the
/// start or "+N" after the previous action, "#" starting a comment. Points are canvas units, origin top left.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptAction> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}");
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<ScriptAction> Parse(string text, string name = "input")
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // The comment goes first, so that a line holding only a comment trims to nothing. Trim
            // also drops the '\r' that splitting on '\n' leaves in files with Windows line ends.
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
                continue;
            try
            {
                // Skipped lines still count, so the number matches what an editor shows.
                actions.Add(ParseLine(line, i + 1));
            }
            catch (FormatException e)
            {
                throw new InputScriptException($"{name} line {i + 1}: {e.Message}: {lines[i].Trim()}");
            }
        }
        return actions;
    }

    // A '#' inside a quoted text is part of the text.
    private static string StripComment(string line)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            // An escaped character is stepped over, so \" does not end the quote: "a\"#b" # c is
            // cut at the second '#', not the first.
            if (line[i] == '\\' && quoted)
                i++;
            else if (line[i] == '"')
                quoted = !quoted;
            else if (line[i] == '#' && !quoted)
                return line[..i];
        }
        return line;
    }

    private static ScriptAction ParseLine(string line, int number)
    {
        var (frameWord, rest) = NextWord(line);
        var relative = frameWord.StartsWith('+');
        // NumberStyles.None takes digits only, so "-3", "++2" and a lone "+" all fail here, while
        // "+5" gives 5 with relative set.
        if (!int.TryParse(relative ? frameWord[1..] : frameWord, NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw new FormatException($"'{frameWord}' is not a frame number (a whole number, or +N after the previous action)");
        // ScriptRunner raises its frame count before it acts, so the first frame is 1. A relative
        // 0 is allowed and is due as soon as the previous action is done.
        if (!relative && frame < 1)
            throw new FormatException("frames count from 1");
        var (verbWord, args) = NextWord(rest);
        if (verbWord.Length == 0)
            throw new FormatException("an action is missing after the frame");
        // The default verb is Click, only a placeholder: each case below sets the real one or
        // throws.
        var action = new ScriptAction(number, frame, relative, default);
        switch (verbWord.ToLowerInvariant())
        {
            case "click":
                return action with { Verb = ScriptVerb.Click, Point = ParsePoint(args) };
            case "down":
                return action with { Verb = ScriptVerb.Down, Point = ParsePoint(args) };
            case "up":
                return action with { Verb = ScriptVerb.Up, Point = ParsePoint(args) };
            case "move":
                return action with { Verb = ScriptVerb.Move, Point = ParsePoint(args) };
            case "tap":
                return action with { Verb = ScriptVerb.Tap, Text = ParseQuoted(args) };
            case "wait":
                return action with { Verb = ScriptVerb.Wait, Text = ParseQuoted(args) };
            case "idle":
                if (args.Length > 0)
                    throw new FormatException("idle takes nothing after it");
                return action with { Verb = ScriptVerb.Idle };
            case "text":
                return action with { Verb = ScriptVerb.Text, Text = ParseQuoted(args) };
            case "key":
                return action with { Verb = ScriptVerb.Key, Key = ParseKey(args) };
            case "dump":
                return action with { Verb = ScriptVerb.Dump, Text = ParseFile(args) };
            case "screenshot":
                return action with { Verb = ScriptVerb.Screenshot, Text = ParseFile(args) };
            case "waitfile":
                return action with { Verb = ScriptVerb.WaitFile, Text = ParseFile(args) };
            default:
                throw new FormatException($"unknown action '{verbWord}' (click, down, up, move, tap, key, text, wait, idle, dump, screenshot, waitfile)");
        }
    }

    private static (string Word, string Tail) NextWord(string s)
    {
        // "10 click 5 6" gives "10" and "click 5 6". Empty input gives two empty strings, which is
        // how ParseLine notices a missing verb.
        s = s.TrimStart();
        var end = s.IndexOfAny([' ', '\t']);
        return end < 0 ? (s, "") : (s[..end], s[end..].Trim());
    }

    private static Vector2 ParsePoint(string args)
    {
        var parts = args.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.Float also accepts "NaN" and "Infinity", hence the finite check; the
        // invariant culture keeps '.' as the decimal point on every machine.
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException("needs two numbers X Y");
        return new Vector2(x, y);
    }

    private static string ParseQuoted(string args)
    {
        // The length check stops a single quote mark from passing as both the opening and the
        // closing one.
        if (args.Length < 2 || args[0] != '"' || args[^1] != '"')
            throw new FormatException("needs a text in double quotes");
        try
        {
            // the reader alone: the serializer's first use costs the start-up some 50 ms
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(args));
            reader.Read();
            var text = reader.GetString() ?? "";
            // anything but white space after the closing quote throws here
            reader.Read();
            return text;
        }
        catch (JsonException)
        {
            throw new FormatException("the quoted text is malformed (escape \" and \\ with a backslash)");
        }
    }

    private static Key ParseKey(string args)
    {
        var name = args.Trim();
        // Enum.TryParse also accepts numerals such as "65", which the int check turns away. None
        // is refused because it marks an action without a key.
        if (name.Length == 0 || name.Contains(' ') || !Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None
            || int.TryParse(name, out _))
            throw new FormatException($"unknown key '{name}' (Escape, Enter, Space, Backspace, Left, Right, Up, Down, A-Z, ...)");
        return key;
    }

    private static string ParseFile(string args)
    {
        // An unquoted name is the rest of the line as it stands, spaces and backslashes included.
        // Quotes are needed when the name holds a '#', and backslashes must then be doubled. The
        // length check below catches "" as well as a missing name.
        var file = args.Length > 1 && args[0] == '"' ? ParseQuoted(args) : args.Trim();
        if (file.Length == 0)
            throw new FormatException("needs a file name");
        return file;
    }
}
