using System.Globalization;

namespace Quillon.Desktop;

/// <summary>Command-line switches of the player.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Run without a window on the fixed-step host.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Write the last frame (frame <see cref="Frames"/>) as a PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Folder that holds data, cache, config and state instead of the XDG folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>A link the player is started with, as the desktop would hand over a deeplink.</summary>
    public string? DeepLink { get; init; }

    public const string Usage = "usage: quillon [--headless] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--deeplink URL]";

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
            switch (args[i])
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new ArgumentException($"--frames takes a positive whole number, got '{text}'");
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = Value() };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Value() };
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
        if (o.Screenshot != null && o.Frames == 0)
            o = o with { Frames = 1 };
        return o;
    }
}
