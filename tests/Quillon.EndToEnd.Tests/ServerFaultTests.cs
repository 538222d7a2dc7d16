using System.Collections.Concurrent;
using System.Globalization;
using Quillon.StandIn.Control;
using static Quillon.EndToEnd.Tests.ServerFaults;
using static Quillon.EndToEnd.Tests.WindowPlayThrough;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// Each fault of the server met by the real executable on one call of the first episode: its notice, a retry that works
/// once the fault is gone, then play on to the chapter's end with nothing lost and nothing applied twice.
/// </summary>
public abstract class ServerFaultRun
{
    private static readonly ConcurrentDictionary<Road, Lazy<Outcome>> Baselines = new();

    /// <summary>Every fault of the table, for the places that meet them all.</summary>
    public static TheoryData<string> AllFaults() => [.. Names()];

    /// <summary>A way through the sample without faults, and the end dialog it plays to.</summary>
    private protected sealed record Road(string Script, string EndMessage, string EndButton, bool Bonus = true)
    {
        public static readonly Road Welcome = new(ToTheQuestion() + Welcome(), "Chapter complete", "Continue");
        public static readonly Road Tea = new(ToTheQuestion() + TakeTea + AfterTea(), "Chapter complete", "Continue");
        public static readonly Road SecondChapter = new(Welcome.Script + ChapterEnd("/dev/null") + "+0 tap \"Continue\"\n" + SecondChapter(), "The end", "Restart the chapter");

        /// <summary>The second chapter played again from the episode's end (its bonus was had the first time).</summary>
        public static readonly Road Restart = new(SecondChapter.Script + ChapterEnd("/dev/null", "The end") + "+1 tap \"Cancel\"\n" + RestartLast + ServerFaults.SecondChapter(),
            "The end", "Restart the chapter", Bonus: false);

        /// <summary>The end dialog's restart of the last chapter, confirmed.</summary>
        public const string RestartLast = "+1 tap \"Restart the chapter\"\n+1 tap \"Yes\"\n";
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
    /// <param name="waitFrames">How long a wait of the script may hold, in frames (30 a second).</param>
    private protected static void Play(string command, ServerFault fault, Road road, string before, string after, string resume,
        int skip = 0, bool needsEntries = true, bool noticeRetries = true, int waitFrames = 2700)
    {
        var unnoticed = !needsEntries && fault.Name == "missing entries";
        if (unnoticed)
            fault = fault with { Notice = null };
        using var run = new ScriptedRun();
        run.Server.Control.AddFault(command, fault.Make(), fault.Times, skip);
        var end = run.PathOf("end.tsv");
        var held = run.PathOf("held.tsv");
        var script = before + Notice(fault) + (fault.Blocks ? $"+30 dump {held}\n" : after + ChapterEnd(end, road.EndMessage, road.Bonus));
        string[] options = ["--frames", (waitFrames + 6000).ToString(CultureInfo.InvariantCulture), "--until-idle", "--input-timeout", waitFrames.ToString(CultureInfo.InvariantCulture)];
        var result = run.Run(script, options);
        Assert.True(result.ExitCode == 0, $"{fault}: exit {result.ExitCode}\n{result.Errors}\n{result.Log}\n{result.Dump}");
        if (fault.Blocks)
        {
            // its button shows it again; the next start, with the fault gone, plays on
            Assert.True(UiDump.Read(held).Shows(fault.Notice!), $"{fault}: the notice went away\n{UiDump.Read(held)}");
            var next = run.Run(resume + ChapterEnd(end, road.EndMessage, road.Bonus), options);
            Assert.True(next.ExitCode == 0, $"{fault}, next start: exit {next.ExitCode}\n{next.Errors}\n{next.Log}\n{next.Dump}");
        }
        // the batch the fault met and every later one of its kind: each spoiled attempt and the one that worked reached
        // the server, and a paying call kept its id through the retries
        var requests = run.Server.Control.Requests;
        var batch = requests.Where(r => r.Tree?.Items.Any(x => x["id"]?.Str == command) == true).Skip(skip).First().Batch;
        var made = requests.Where(r => r.Batch == batch).Skip(skip).ToList();
        var expected = unnoticed || (fault.Notice is not null && !fault.Blocks && !noticeRetries) ? fault.Times
            : fault.Times + 1 + (fault.Blocks ? skip : 0);
        Assert.True(made.Count == expected, $"{fault}: {made.Count} calls, expected {expected}\n" + string.Join("\n", made));
        AssertFinished(run, road, end);
        if (!fault.Blocks)
            Assert.Single(made.Select(c => c.Headers.GetValueOrDefault("X-commandId")).Distinct());
    }

    /// <summary>The end dialog showed, and the server holds what a run without faults leaves: nothing lost, nothing applied twice.</summary>
    private protected static void AssertFinished(ScriptedRun run, Road road, string end)
    {
        var chapterEnd = UiDump.Read(end);
        Assert.True(chapterEnd.Shows(road.EndButton), chapterEnd.ToString());
        Assert.Equal(Baselines.GetOrAdd(road, r => new Lazy<Outcome>(() => Baseline(r))).Value, OutcomeOf(run));
        Assert.Empty(run.Server.Control.Violations);
    }

    /// <summary>A pause of the script until the test has done its step: the script dumps a marker, then waits for the go file.</summary>
    private protected static string Signal(ScriptedRun run, int step) => $"""
        +0 dump {run.PathOf($"marker{step}.tsv")}
        +0 waitfile {run.PathOf($"go{step}")}

        """;

    /// <summary>Runs the script and does each step when the script signals it (see <see cref="Signal"/>).</summary>
    private protected static async Task<RunResult> RunWithSteps(ScriptedRun run, string script, params Func<Task>[] steps)
    {
        using var player = run.Start(script, out var dump, "--frames", "9000", "--until-idle");
        var errors = player.StandardError.ReadToEndAsync();
        var output = player.StandardOutput.ReadToEndAsync();
        for (var i = 0; i < steps.Length; i++)
        {
            var marker = run.PathOf($"marker{i}.tsv");
            var deadline = DateTime.UtcNow.AddMinutes(3);
            while (!File.Exists(marker) && !player.HasExited && DateTime.UtcNow < deadline)
                await Task.Delay(20);
            Assert.True(File.Exists(marker), $"the script did not reach step {i}: {(player.HasExited ? await errors : "")}");
            await Task.Run(steps[i]);
            await File.WriteAllTextAsync(run.PathOf($"go{i}"), "");
        }
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4)))
        {
            try
            {
                await player.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                player.Kill(entireProcessTree: true);
            }
        }
        var log = Path.Combine(run.DataDir, "state", "quillon.log");
        return new RunResult(player.ExitCode, await errors + await output,
            File.Exists(dump) ? UiDump.Read(dump) : new UiDump([]), File.Exists(log) ? File.ReadAllText(log) : "");
    }

    private static Outcome Baseline(Road road)
    {
        using var run = new ScriptedRun();
        run.Run(road.Script + ChapterEnd(run.PathOf("end.tsv"), road.EndMessage, road.Bonus), "--frames", "9000", "--until-idle").AssertExit(0);
        return OutcomeOf(run);
    }

    private static Outcome OutcomeOf(ScriptedRun run)
    {
        var control = run.Server.Control;
        var user = control.Users.Single();
        var w = control.GetWallet(user);
        // each upload numbers its save anew, retries too: the number is left out
        var saves = string.Join("\n", control.GetSavedProgress(user).Select(s => $"{s.EpisodeId}/{s.ChapterId}/{s.SaveSlot} {s.Data}"));
        var owned = string.Join(",", control.GetOwned(user).OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key}={o.Value}"));
        return new Outcome(w.Point, w.Ticket, w.Ruby, saves, owned);
    }
}

/// <summary>Faults on the login, the first call that needs an account.</summary>
public sealed class LoginFaultTests : ServerFaultRun
{
    [Theory]
    [MemberData(nameof(AllFaults))]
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
    [Theory]
    [MemberData(nameof(AllFaults))]
    public void A_fault_at_the_chapter_end_shows_its_notice_whose_retry_ends_the_chapter_once(string name)
    {
        var fault = Named(name);
        Play("050017", fault, Road.Welcome, ToTheQuestion() + Welcome(), "", "");
    }
}

/// <summary>Faults on the premium choice's purchase, a paying call the server applies once per command id.</summary>
public sealed class PurchaseFaultTests : ServerFaultRun
{
    [Theory]
    [MemberData(nameof(AllFaults))]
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

/// <summary>The server gone (connections refused) when the player starts and at the chapter's end, and back before the notice's retry.</summary>
public sealed class RefusedConnectionTests : ServerFaultRun
{
    [Fact]
    public async Task A_first_start_against_a_closed_port_shows_the_notice_whose_retry_plays_on_once_the_server_listens()
    {
        using var run = new ScriptedRun();
        await run.Server.RefuseConnectionsAsync();
        var end = run.PathOf("end.tsv");
        var result = await RunWithSteps(run, $"1 wait \"{Default}\"\n" + Signal(run, 0) + "+1 tap \"OK\"\n" + ToTheQuestion() + Welcome() + ChapterEnd(end),
            run.Server.AcceptConnectionsAsync);
        result.AssertExit(0);
        Assert.Contains("Connection refused", result.Log, StringComparison.Ordinal);
        AssertFinished(run, Road.Welcome, end);
    }

    [Fact]
    public async Task The_server_gone_at_the_chapter_end_shows_the_notice_whose_retry_ends_the_chapter_once_it_is_back()
    {
        using var run = new ScriptedRun();
        var end = run.PathOf("end.tsv");
        var script = ToTheQuestion() + TakeWelcome + Line("Thank you! It's getting cold outside.") + $"""
            +1 wait "{LastLine}"
            +1 idle
            {Signal(run, 0)}+0 click 540 700
            +1 wait "{Default}"
            {Signal(run, 1)}+1 tap "OK"

            """ + ChapterEnd(end);
        var result = await RunWithSteps(run, script, run.Server.RefuseConnectionsAsync, run.Server.AcceptConnectionsAsync);
        result.AssertExit(0);
        Assert.Contains("Connection refused", result.Log, StringComparison.Ordinal);
        // the refused attempts never arrived: the one that did ended the chapter
        Assert.Single(run.Server.Control.Requests, r => r.Batch == "StoryEnd");
        AssertFinished(run, Road.Welcome, end);
    }
}

/// <summary>An answer slower than the client's 30 s timeout, three times over, at the chapter's end: about a minute and a half.</summary>
public sealed class SlowAnswerTests : ServerFaultRun
{
    [Fact]
    public void Answers_slower_than_the_timeout_at_the_chapter_end_show_the_notice_whose_retry_ends_the_chapter_once()
    {
        // the server applies the call at once and answers after the client has given up
        var slow = new ServerFault("slow answer", () => Fault.DelayedAnswer(TimeSpan.FromSeconds(40)), 3, Default, Applied: true);
        Play("050017", slow, Road.Welcome, ToTheQuestion() + Welcome(), "", "", waitFrames: 9000);
    }
}


/// <summary>Faults on restarting the episode's last chapter from its end dialog, a paying call made again whenever the player asks.</summary>
public sealed class RestartFaultTests : ServerFaultRun
{
    public static TheoryData<string> Faults() => ["half answer", "server error", "reset once"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_on_restarting_the_last_chapter_shows_its_notice_and_restarting_again_is_charged_once(string name)
    {
        var fault = Named(name);
        // the notice only closes: the end dialog stays for another try
        var restart = Road.Restart.Script[..Road.Restart.Script.LastIndexOf(Road.RestartLast, StringComparison.Ordinal)] + Road.RestartLast;
        Play("050009", fault, Road.Restart, restart, (fault.Notice is null ? "" : Road.RestartLast) + SecondChapter(), "");
    }
}
