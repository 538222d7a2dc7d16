using Quillon.StandIn.Control;
using static Quillon.EndToEnd.Tests.WindowPlayThrough;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// A server fault as the tables name it: how the stand-in is told to spoil a call, how many attempts it spoils,
/// the notice the player then sees (none: the transport's own two retries get past it), whether the notice blocks
/// until the next start (maintenance, a forced update), and whether the stand-in applied the call before spoiling
/// its answer.
/// </summary>
internal sealed record ServerFault(string Name, Func<Fault> Make, int Times, string? Notice, bool Blocks = false, bool Applied = false)
{
    public override string ToString() => Name;
}

/// <summary>The faults, the places of the first chapter they are put on, and the script of a run through them to the chapter's end.</summary>
internal static class ServerFaults
{
    public const string Default = "Something went wrong. Please try again later.";
    public const string Premium = "Come in, I'll make you some tea.";
    public const string LastLine = "Mia sits down and lets out a long breath. She looks relieved.";

    // every attempt of one call: the first and the transport's two retries
    private const int AllAttempts = 3;

    private static readonly ServerFault[] All =
    [
        new("reset once", Fault.ConnectionReset, 1, null),
        new("half answer once", Fault.HalfAnswer, 1, null, Applied: true),
        new("500 once", Fault.Http500, 1, null),
        new("reset", Fault.ConnectionReset, AllAttempts, Default),
        new("half answer", Fault.HalfAnswer, AllAttempts, Default, Applied: true),
        new("500", Fault.Http500, AllAttempts, Default),
        new("server error", () => Fault.Status(2), 1, Default),
        new("malformed", Fault.MalformedBody, 1, Default, Applied: true),
        new("missing entries", () => Fault.MissingEntries(), 1, Default, Applied: true),
        new("expired token", () => Fault.Status(4), 1, Default),
        // the sample's own texts
        new("maintenance until", () => Fault.Maintenance("1767225600"), 1, "Maintenance", Blocks: true),
        new("maintenance", () => Fault.Maintenance(null), 1, "We are performing maintenance. Please come back later.", Blocks: true),
        new("force update", () => Fault.Status(3), 1, "A new version is available. Please update to continue.", Blocks: true),
    ];

    public static ServerFault Named(string name) => All.Single(f => f.Name == name);

    public static IEnumerable<string> Names(Func<ServerFault, bool>? where = null) => All.Where(where ?? (_ => true)).Select(f => f.Name);

    /// <summary>The notice and its OK, which retries the call (or, for a blocking notice, shows it again).</summary>
    public static string Notice(ServerFault fault) => fault.Notice is null ? "" : $"""
        +1 wait "{fault.Notice}"
        +1 tap "OK"

        """;

    public const string Language = "1 tap \"English\"\n";

    /// <summary>After the language, to the first chapter's question; the login bonus shows unless a spoiled login already granted it.</summary>
    public static string AfterLanguage(bool bonus = true) => (bonus ? "+1 tap \"OK\"\n" : "") + """
        +1 tap "The Visitor"
        +1 tap "OK"

        """ + Question();

    /// <summary>The chapter's first lines, to its question.</summary>
    public static string Question() => Lines(FirstLine, "Someone knocks at the door.", "Hi! Sorry to drop by so late. May I come in?");

    public static string ToTheQuestion() => Language + AfterLanguage();

    public const string TakeWelcome = "+1 tap \"Of course, come in.\"\n";

    /// <summary>After the plain welcome: to the chapter's last line and the tap that ends the chapter.</summary>
    public static string AfterWelcome() => Lines("Thank you! It's getting cold outside.", LastLine);

    public static string Welcome() => TakeWelcome + AfterWelcome();

    /// <summary>The premium tea, bought with the rubies the player has.</summary>
    public const string TakeTea = "+1 tap \"" + Premium + "\"\n";

    /// <summary>After the tea was bought: to the chapter's last line and the tap that ends the chapter.</summary>
    public static string AfterTea() => Lines("Tea? You remembered how much I like it!", LastLine);

    /// <summary>The chapter's bonus (the first time it ends), then its end dialog (at the episode's last chapter, the end), dumped to the file.</summary>
    public static string ChapterEnd(string dump, string message = "Chapter complete", bool bonus = true) => (bonus ? """
        +1 wait "Chapter complete!"
        +1 tap "OK"

        """ : "") + $"""
        +1 wait "{message}"
        +0 dump {dump}

        """;

    /// <summary>The episode's second chapter from its first line: the chat's two turns, the walk home, the last line.</summary>
    public static string SecondChapter() => Lines("I came to say goodbye. I'm moving away next week.", "「またね」— that's what my grandmother always said. See you again.")
        + Chat("Your laugh at the door.", "The tea.") + "+1 tap \"Let me walk you home.\"\n" + Line("I'd like that. Let's go before it gets too dark.");
}
