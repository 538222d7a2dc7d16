using System.Collections.Concurrent;
using Quillon.StandIn.Control;
using static Quillon.EndToEnd.Tests.ServerFaults;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// Each fault of the server met by the real executable on one call of the first chapter: its notice, a retry that works
/// once the fault is gone, then play on to the chapter's end with nothing lost and nothing applied twice.
/// </summary>
public abstract class ServerFaultRun
{
    private static readonly ConcurrentDictionary<Road, Lazy<Outcome>> Baselines = new();

    /// <summary>A way through the sample without faults, and the end dialog it plays to.</summary>
    private protected sealed record Road(string Script, string EndMessage, string EndButton)
    {
        public static readonly Road Welcome = new(ToTheQuestion() + Welcome(), "Chapter complete", "Continue");
        public static readonly Road Tea = new(ToTheQuestion() + TakeTea + AfterTea(), "Chapter complete", "Continue");
        public static readonly Road SecondChapter = new(Welcome.Script + ChapterEnd("/dev/null") + "+0 tap \"Continue\"\n" + SecondChapter(), "The end", "Restart the chapter");
    }

    /// <summary>What the server holds after the chapter: the balances, the saves and the premium products owned.</summary>
    protected sealed record Outcome(int Point, int Ticket, int Ruby, string Saves, string Owned);

    /// <summary>
    /// Plays to the call, meets the fault on the command there and its notice, then plays on to the chapter's end;
    /// a blocking notice ends the run, and the next start, with the fault gone, resumes and plays on.
    /// </summary>
    /// <param name="skip">Batches with the command let through before the fault; a next start makes them again.</param>
    /// <param name="needsEntries">Whether the player needs the answer's entries; when not, an answer without them passes unnoticed.</param>
    /// <param name="noticeRetries">Whether the notice's button makes the call again (else a later call carries what it carried).</param>
    private protected static void Play(string command, ServerFault fault, Road road, string before, string after, string resume,
        int skip = 0, bool needsEntries = true, bool noticeRetries = true)
    {
        var unnoticed = !needsEntries && fault.Name == "missing entries";
        if (unnoticed)
            fault = fault with { Notice = null };
        using var run = new ScriptedRun();
        run.Server.Control.AddFault(command, fault.Make(), fault.Times, skip);
        var end = run.PathOf("end.tsv");
        var held = run.PathOf("held.tsv");
        var script = before + Notice(fault) + (fault.Blocks ? $"+30 dump {held}\n" : after + ChapterEnd(end, road.EndMessage));
        var result = run.Run(script, "--frames", "6000", "--until-idle");
        Assert.True(result.ExitCode == 0, $"{fault}: exit {result.ExitCode}\n{result.Errors}\n{result.Log}\n{result.Dump}");
        if (fault.Blocks)
        {
            // its button shows it again; the next start, with the fault gone, plays on
            Assert.True(UiDump.Read(held).Shows(fault.Notice!), $"{fault}: the notice went away\n{UiDump.Read(held)}");
            var next = run.Run(resume + ChapterEnd(end, road.EndMessage), "--frames", "6000", "--until-idle");
            Assert.True(next.ExitCode == 0, $"{fault}, next start: exit {next.ExitCode}\n{next.Errors}\n{next.Log}\n{next.Dump}");
        }
        // every spoiled attempt and the one that worked reached the server; a paying call kept its id through the retries
        // the batch the fault met, and every later one of its kind
        var requests = run.Server.Control.Requests;
        var batch = requests.Where(r => r.Tree?.Items.Any(x => x["id"]?.Str == command) == true).Skip(skip).First().Batch;
        var made = requests.Where(r => r.Batch == batch).Skip(skip).ToList();
        var expected = unnoticed || (fault.Notice is not null && !fault.Blocks && !noticeRetries) ? fault.Times
            : fault.Times + 1 + (fault.Blocks ? skip : 0);
        Assert.True(made.Count == expected, $"{fault}: {made.Count} calls, expected {expected}\n" + string.Join("\n", made));
        if (!fault.Blocks)
            Assert.Single(made.Select(c => c.Headers.GetValueOrDefault("X-commandId")).Distinct());
        var chapterEnd = UiDump.Read(end);
        Assert.True(chapterEnd.Shows(road.EndButton), chapterEnd.ToString());
        Assert.Equal(Baselines.GetOrAdd(road, r => new Lazy<Outcome>(() => Baseline(r))).Value, OutcomeOf(run));
        Assert.Empty(run.Server.Control.Violations);
    }

    private static Outcome Baseline(Road road)
    {
        using var run = new ScriptedRun();
        run.Run(road.Script + ChapterEnd(run.PathOf("end.tsv"), road.EndMessage), "--frames", "6000", "--until-idle").AssertExit(0);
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
        Play("010001", fault, Road.Welcome, Language, AfterLanguage(bonus: !fault.Applied) + Welcome(), "1 idle\n" + AfterLanguage() + Welcome());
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
        Play("050017", fault, Road.Welcome, ToTheQuestion() + Welcome(), "", "");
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
        // the notice only closes: the choice is taken again (after a blocking one, the next start plays the chapter from its start)
        Play("080002", fault, Road.Tea, ToTheQuestion() + TakeTea, (fault.Notice is null ? "" : TakeTea) + AfterTea(), Question() + TakeTea + AfterTea());
    }
}

/// <summary>Faults on opening the next chapter from the chapter's end dialog, which costs a ticket once.</summary>
public sealed class NextChapterFaultTests : ServerFaultRun
{
    public static TheoryData<string> Faults() => ["reset once", "half answer", "server error", "missing entries", "expired token", "maintenance"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_on_the_next_chapter_shows_its_notice_and_continuing_again_plays_the_chapter_to_the_end(string name)
    {
        var fault = Named(name);
        // the same batch loaded the progress at the start: that one is let through; the end dialog stays for another try;
        // the chapter opens whatever the answer lacks: the server has opened it, and its status is not needed
        Play("050008", fault, Road.SecondChapter, Road.Welcome.Script + ChapterEnd("/dev/null") + "+0 tap \"Continue\"\n",
            (fault.Notice is null || fault.Name == "missing entries" ? "" : "+1 tap \"Continue\"\n") + SecondChapter(),
            "+1 tap \"Continue\"\n" + SecondChapter(), skip: 1, needsEntries: false);
    }
}

/// <summary>Faults on the save upload after a choice: the notice only closes, and the chapter's end stores the save.</summary>
public sealed class SaveUploadFaultTests : ServerFaultRun
{
    // its answer has no entries to leave out
    public static TheoryData<string> Faults() => [.. Names(f => f.Name != "missing entries")];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_on_the_save_upload_after_a_choice_loses_nothing_and_the_chapter_plays_to_its_end(string name)
    {
        var fault = Named(name);
        // after a blocking notice the next start uploads the save again
        Play("050004", fault, Road.Welcome, ToTheQuestion() + TakeWelcome, AfterWelcome(), AfterWelcome(), noticeRetries: false);
    }
}
