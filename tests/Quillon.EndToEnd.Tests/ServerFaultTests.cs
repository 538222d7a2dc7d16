using Quillon.StandIn.Control;
using static Quillon.EndToEnd.Tests.ServerFaults;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// Each fault of the server met by the real executable on one call of the first chapter: its notice, a retry that works
/// once the fault is gone, then play on to the chapter's end with nothing lost and nothing applied twice.
/// </summary>
public abstract class ServerFaultRun
{
    private static readonly Lazy<Outcome> WelcomeBaseline = new(() => Baseline(tea: false));
    private static readonly Lazy<Outcome> TeaBaseline = new(() => Baseline(tea: true));

    /// <summary>What the server holds after the chapter: the balances, the saves and the premium products owned.</summary>
    protected sealed record Outcome(int Point, int Ticket, int Ruby, string Saves, string Owned);

    /// <summary>
    /// Plays to the call, meets the fault on the command there and its notice, then plays on to the chapter's end;
    /// a blocking notice ends the run, and the next start, with the fault gone, resumes and plays on.
    /// </summary>
    private protected static void Play(string command, ServerFault fault, bool tea, string before, string after, string resume)
    {
        using var run = new ScriptedRun();
        run.Server.Control.AddFault(command, fault.Make(), fault.Times);
        var end = run.PathOf("end.tsv");
        var held = run.PathOf("held.tsv");
        var script = before + Notice(fault) + (fault.Blocks ? $"+30 dump {held}\n" : after + ChapterEnd(end));
        var result = run.Run(script, "--frames", "6000", "--until-idle");
        Assert.True(result.ExitCode == 0, $"{fault}: exit {result.ExitCode}\n{result.Errors}\n{result.Log}\n{result.Dump}");
        if (fault.Blocks)
        {
            // its button shows it again; the next start, with the fault gone, plays on
            Assert.True(UiDump.Read(held).Shows(fault.Notice!), $"{fault}: the notice went away\n{UiDump.Read(held)}");
            var next = run.Run(resume + ChapterEnd(end), "--frames", "6000", "--until-idle");
            Assert.True(next.ExitCode == 0, $"{fault}, next start: exit {next.ExitCode}\n{next.Errors}\n{next.Log}\n{next.Dump}");
        }
        var chapterEnd = UiDump.Read(end);
        Assert.True(chapterEnd.Shows(LastLine), chapterEnd.ToString());
        Assert.Equal((tea ? TeaBaseline : WelcomeBaseline).Value, OutcomeOf(run));
        Assert.Empty(run.Server.Control.Violations);
    }

    private static Outcome Baseline(bool tea)
    {
        using var run = new ScriptedRun();
        var end = run.PathOf("end.tsv");
        run.Run(ToTheQuestion() + (tea ? TakeTea + AfterTea() : Welcome()) + ChapterEnd(end), "--frames", "6000", "--until-idle").AssertExit(0);
        return OutcomeOf(run);
    }

    private static Outcome OutcomeOf(ScriptedRun run)
    {
        var control = run.Server.Control;
        var user = control.Users.Single();
        var w = control.GetWallet(user);
        // each upload numbers its save anew, retries too: the number is left out
        var saves = string.Join("\n", control.GetSaves(user).Select(s => $"{s.EpisodeId}/{s.ChapterId}/{s.SaveSlot} {s.Data}"));
        var owned = string.Join(",", control.GetOwned(user).OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key}={o.Value}"));
        return new Outcome(w.Point, w.Ticket, w.Ruby, saves, owned);
    }
}

/// <summary>Faults on the login, the first call that needs an account.</summary>
public sealed class LoginFaultTests : ServerFaultRun
{
    public static TheoryData<string> Faults() => [.. Names()];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_at_login_shows_its_notice_whose_retry_logs_in_and_the_chapter_plays_to_its_end(string name)
    {
        var fault = Named(name);
        // a language already chosen is taken without asking at the next start
        Play("010001", fault, tea: false, Language, AfterLanguage(bonus: !fault.Applied) + Welcome(), "1 idle\n" + AfterLanguage() + Welcome());
    }
}

/// <summary>Faults on the chapter's end, which stores the save at the end and grants the chapter's bonus.</summary>
public sealed class ChapterEndFaultTests : ServerFaultRun
{
    public static TheoryData<string> Faults() => [.. Names()];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_at_the_chapter_end_shows_its_notice_whose_retry_ends_the_chapter_once(string name)
    {
        var fault = Named(name);
        Play("050017", fault, tea: false, ToTheQuestion() + Welcome(), "", "");
    }
}

/// <summary>Faults on the premium choice's purchase, a paying call the server applies once per command id.</summary>
public sealed class PurchaseFaultTests : ServerFaultRun
{
    public static TheoryData<string> Faults() => [.. Names()];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_on_the_premium_purchase_shows_its_notice_and_the_choice_taken_again_is_charged_once(string name)
    {
        var fault = Named(name);
        // the notice only closes: the choice is taken again
        Play("080002", fault, tea: true, ToTheQuestion() + TakeTea, (fault.Notice is null ? "" : TakeTea) + AfterTea(), TakeTea + AfterTea());
    }
}
