using System.Globalization;

namespace Quillon.Desktop;

/// <summary>Command-line switches of the player.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Run without a window on the fixed-step host.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes (headless: until the input script ends, or one frame).</summary>
    public int Frames { get; init; }

    /// <summary>Write the last frame (frame <see cref="Frames"/>) as a PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Folder that holds data, cache, config and state instead of the XDG folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>A link the player is started with, as the desktop would hand over a deeplink.</summary>
    public string? DeepLink { get; init; }

    /// <summary>Decode this file through the player's loaders into <see cref="DecodeOutput"/> and quit (a test option).</summary>
    public string? DecodeInput { get; init; }

    public string? DecodeOutput { get; init; }

    /// <summary>Script of timed input the run plays instead of the user's.</summary>
    public string? Input { get; init; }

    /// <summary>Frames a wait or tap of the input script may hold before the run fails.</summary>
    public int InputTimeout { get; init; } = 900;

    /// <summary>Where the visible UI tree is written at the end of the run.</summary>
    public string? DumpUi { get; init; }

    /// <summary>Stop before <see cref="Frames"/> once the story waits for input and the script is spent.</summary>
    public bool UntilIdle { get; init; }

    /// <summary>Play in the language with this ISO code without asking for it (a test option).</summary>
    public string? Language { get; init; }

    public bool Help { get; init; }

    public const string Usage = """
        usage: quillon [options]
          --headless            run without a window (1/30 s frames, paced to real time unless the story
                                waits for the user; no display needed)
          --frames N            stop after N frames (default: run until the window closes; headless: until
                                the input script ends, or one frame without a script)
          --screenshot FILE     write frame N as a PNG file (needs the window)
          --data-dir DIR        keep data, cache, config and state under DIR
          --decode FILE OUT     decode a file through the player's loaders and quit
          --deeplink URL        start as if the desktop had handed the player this link
          --input FILE          play a script of timed input, one action a line ('#' starts a comment):
                                  FRAME click|down|up|move X Y   (X Y in 1080x1920 canvas units, origin top left)
                                  FRAME tap "TEXT"               (the topmost interactable element showing TEXT)
                                  FRAME key NAME                 (Escape, Enter, Space, Backspace, Left, A, ...)
                                  FRAME text "..."               (typed into the focused input field)
                                  FRAME wait "TEXT"              (hold until an element showing TEXT is visible)
                                  FRAME idle                     (hold until the story waits for input)
                                  FRAME dump FILE | FRAME screenshot FILE
                                  FRAME waitfile FILE            (hold until the file exists: a test harness's signal)
                                FRAME is a frame number from the start, or +N frames after the previous action
          --input-timeout N     frames a wait or tap may hold (default 900); a longer wait or a bad line exits with 2
          --dump-ui FILE        write the visible UI tree at the end: path, type, text (JSON), x y w h, interactable
          --until-idle          with --frames N: stop early once the story waits for input and the script is spent
          --language ISO        play in the language with this ISO code (en, ja, ...) instead of asking for one
          --help                print this and exit
        exit codes: 0 done, 1 a file could not be written, 2 a bad option, a bad input line or a wait that ran out
        """;

    /// <summary>Parses the switches; a bad one throws with a message naming it.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            int Positive()
            {
                var name = args[i];
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    throw new ArgumentException($"{name} takes a positive whole number, got '{text}'");
                return n;
            }
            switch (args[i])
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    o = o with { Frames = Positive() };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = Value() };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Value() };
                    if (o.DataDir!.Length == 0)
                        throw new ArgumentException("--data-dir needs a folder, got an empty text");
                    break;
                case "--input":
                    o = o with { Input = Value() };
                    break;
                case "--input-timeout":
                    o = o with { InputTimeout = Positive() };
                    break;
                case "--dump-ui":
                    o = o with { DumpUi = Value() };
                    break;
                case "--language":
                    o = o with { Language = Value() };
                    if (o.Language!.Length == 0 || !o.Language.All(char.IsAsciiLetter))
                        throw new ArgumentException($"--language takes an ISO language code such as en, got '{o.Language}'");
                    break;
                case "--until-idle":
                    o = o with { UntilIdle = true };
                    break;
                case "--help" or "-h":
                    return new DesktopOptions { Help = true };
                case "--decode":
                    o = o with { DecodeInput = Value(), DecodeOutput = Value() };
                    break;
                case "--deeplink":
                    o = o with { DeepLink = Value() };
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (o.Screenshot != null && o.Headless)
            throw new ArgumentException("--screenshot needs the window; leave out --headless");
        if (o.UntilIdle && o.Frames == 0)
            throw new ArgumentException("--until-idle needs --frames N");
        if (o.Screenshot != null && o.Frames == 0)
            o = o with { Frames = 1 };
        return o;
    }
}
