using Quillon.StandIn.Control;

namespace Quillon.EndToEnd.Tests;

/// <summary>Each fault of the server, met once at start through the real executable: its notice, a retry that works once the fault is gone, and play on.</summary>
public sealed class ServerFaultTests
{
    private const string FirstSeason = "The Visitor";

    private const string Default = "Something went wrong. Please try again later.";

    /// <summary>
    /// The fault, the notice it shows (none: the transport's own retries get past it) and whether its button retries;
    /// a notice without a retry blocks for good, as maintenance and a forced update do, until the player starts again.
    /// </summary>
    public static TheoryData<string, string?, bool> Faults() => new()
    {
        { "reset", null, false },
        { "half answer", null, false },
        { "500", null, false },
        { "server error", Default, true },
        { "malformed", Default, true },
        { "expired token", Default, true },
        // the sample's own texts, loaded with the language before the login
        { "maintenance until", "Maintenance", false },
        { "maintenance", "We are performing maintenance. Please come back later.", false },
        { "force update", "A new version is available. Please update to continue.", false },
    };

    private static Fault Make(string name) => name switch
    {
        "reset" => Fault.ConnectionReset(),
        "half answer" => Fault.HalfAnswer(),
        "500" => Fault.Http500(),
        "server error" => Fault.Status(2),
        "maintenance until" => Fault.Maintenance("1767225600"),
        "maintenance" => Fault.Maintenance(null),
        "force update" => Fault.Status(3),
        "malformed" => Fault.MalformedBody(),
        "expired token" => Fault.Status(4),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_at_login_shows_its_notice_and_the_retry_plays_on(string fault, string? notice, bool retries)
    {
        using var run = new ScriptedRun();
        // the login command: the first login meets the fault, later ones do not
        run.Server.Control.AddFault("010001", Make(fault), 1);
        string Line(string verb, string text) => $"+1 {verb} \"{text}\"\n";
        // past the login a first start reaches the season choice (whether the login's bonus shows over it
        // depends on whether the faulty answer had already granted it)
        var toPlay = Line("wait", FirstSeason);
        var script = "1 tap \"English\"\n" + (notice is null
            ? toPlay
            : retries
                ? Line("wait", notice) + Line("tap", "OK") + toPlay
                : Line("wait", notice) + Line("tap", "OK") + $"+30 dump {run.PathOf("held.tsv")}\n");
        var result = run.Run(script, "--frames", "3000", "--until-idle");
        Assert.True(result.ExitCode == 0, $"{fault}: exit {result.ExitCode}\n{result.Errors}\n{result.Dump}");
        if (notice is not null && !retries)
        {
            // its button shows it again; the next start, with the fault gone, plays
            Assert.True(UiDump.Read(run.PathOf("held.tsv")).Shows(notice), $"{fault}: the notice went away");
            run.Run("1 idle\n" + toPlay, "--frames", "3000", "--until-idle").AssertExit(0);
        }
        Assert.Empty(run.Server.Control.Violations);
    }
}
