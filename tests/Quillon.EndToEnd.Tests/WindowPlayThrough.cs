using System.Globalization;
using StbImageSharp;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// Shared steps of the window play-throughs: script lines by the texts the sample shows, screenshots kept in the
/// test output folder, and coarse checks of their pixels.
/// </summary>
internal static class WindowPlayThrough
{
    public const string FirstLine = "The evening light turns the little room orange.";
    public const string ChatQuestion = "Before I go... what will you remember most about me?";

    /// <summary>Where screenshots go: the suite's output folder when set (kept by CI), else the temporary folder.</summary>
    public static string OutDir { get; } = Directory.CreateDirectory(Path.Combine(
        Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath(), "playthrough")).FullName;

    /// <summary>Options of a window run: frames to spare, ended once the script is spent and the story waits.</summary>
    public static readonly string[] Options = ["--frames", "30000", "--until-idle"];

    public const string Goodbye = "I came to say goodbye. I'm moving away next week.";

    /// <summary>A fresh player's start: the language, the first login's bonus over the seasons, a season, the offered name.</summary>
    public static string FreshStart(string season = "The Visitor", string language = "English", string ok = "OK") => $"""
        1 tap "{language}"
        +1 tap "{ok}"
        +1 tap "{season}"
        +1 tap "{ok}"

        """;

    /// <summary>Waits for a line, then taps on once the story waits (a first tap may only end the scene's motion).</summary>
    public static string Line(string text, string shot = "") => $"""
        +1 wait "{Quote(text)}"
        +1 idle
        {shot}+0 click 540 700

        """;

    public static string Lines(params string[] texts) => string.Concat(texts.Select(t => Line(t)));

    /// <summary>A screenshot into the output folder and a dump into the run's folder, both of the same frame.</summary>
    public static string Shot(ScriptedRun run, string name) => $"""
        +0 screenshot {Path.Combine(OutDir, name + ".png")}
        +0 dump {run.PathOf(name + ".tsv")}

        """;

    /// <summary>The first chapter up to its question.</summary>
    public static string ToTheFirstChoice(ScriptedRun run, string shot) =>
        Line(FirstLine, Shot(run, shot)) + Lines("Someone knocks at the door.", "Hi! Sorry to drop by so late. May I come in?");

    /// <summary>The end of the first chapter (after its last line): its bonus and its end dialog, continued.</summary>
    public static string ToTheChapterEnd(ScriptedRun run, string shot) => $"""
        +1 tap "OK"
        +1 wait "Chapter complete"
        {Shot(run, shot)}+0 tap "Continue"

        """;

    /// <summary>The second chapter's lines up to the question.</summary>
    public static string ToTheQuestion(string shot = "") =>
        Line(Goodbye, shot) + Line("「またね」— that's what my grandmother always said. See you again.");

    /// <summary>The end of the first chapter, then the next chapter up to the question.</summary>
    public static string IntoTheSecondChapter(ScriptedRun run, string shot) => ToTheChapterEnd(run, shot) + ToTheQuestion();

    /// <summary>The chat's two turns, each answered by typing; the shot is of the first reply.</summary>
    public static string Chat(string first, string second, string shot = "") => $"""
        +1 wait "{ChatQuestion}"
        +1 text "{first}"
        +1 key Enter
        {Line("Mia smiles. \"Tell me more, Alex.\"", shot)}+1 wait "{ChatQuestion}"
        +1 text "{second}"
        +1 key Enter
        {Line("\"Thank you for listening.\"")}
        """;

    /// <summary>The end of the second chapter, the last of its episode: the bonus, then the end dialog.</summary>
    public static string ToTheEpisodeEnd(ScriptedRun run, string shot) => $"""
        +1 tap "OK"
        +1 wait "The end"
        {Shot(run, shot)}
        """;

    public static UiDump Dump(ScriptedRun run, string name) => UiDump.Read(run.PathOf(name + ".tsv"));

    /// <summary>A screenshot as RGB pixels with its size.</summary>
    public static Picture Load(string name)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(OutDir, name + ".png")), ColorComponents.RedGreenBlue);
        return new Picture(name, image.Width, image.Height, image.Data);
    }

    private static string Quote(string text) => text.Replace("\"", "\\\"", StringComparison.Ordinal);
}

/// <summary>A screenshot's pixels; regions are given in canvas units (1080 x 1920, origin top left).</summary>
internal sealed record Picture(string Name, int Width, int Height, byte[] Rgb)
{
    /// <summary>The share of pixels in the region that the test accepts.</summary>
    public double Share(float x, float y, float w, float h, Func<byte, byte, byte, bool> accepts)
    {
        int x0 = (int)(x * Width / 1080), y0 = (int)(y * Height / 1920);
        int x1 = Math.Max(x0 + 1, (int)((x + w) * Width / 1080)), y1 = Math.Max(y0 + 1, (int)((y + h) * Height / 1920));
        int hits = 0, all = 0;
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var i = (py * Width + px) * 3;
                all++;
                if (accepts(Rgb[i], Rgb[i + 1], Rgb[i + 2]))
                    hits++;
            }
        }
        return (double)hits / all;
    }

    /// <summary>Fails unless at least the given share of the region's pixels is accepted, naming what was looked for.</summary>
    public void AssertShows(string what, double least, float x, float y, float w, float h, Func<byte, byte, byte, bool> accepts)
    {
        var share = Share(x, y, w, h, accepts);
        Assert.True(share >= least, string.Create(CultureInfo.InvariantCulture,
            $"{what}: {share:P0} of the region {x} {y} {w} {h} in {Name}.png, expected at least {least:P0}"));
    }
}
