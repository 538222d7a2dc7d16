using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;
using Quillon.StandIn;
using Quillon.StandIn.Control;

namespace Quillon.CrashTest;

/// <summary>
/// One crash run: a fresh data folder and stand-in, a first start on <see cref="Script"/> killed with SIGKILL after
/// the given time, what the kill left on disk checked, then a second start on the same folder that must pick it up.
/// </summary>
public sealed partial class CrashRun(string player, string content, string folder, int seed, TimeSpan? killAfter)
{
    /// <summary>The rubies one bought "sample.ruby.10" adds.</summary>
    public const int RubiesPerPurchase = 10;

    /// <summary>
    /// Plays into the story, reaches the paid choice without rubies, buys rubies in the shop, takes a free choice and
    /// plays to the chapter's end: progress saves, the language setting, analytics records and a purchase on the way.
    /// </summary>
    public const string Script = """
        1 tap "English"
        +1 tap "The Visitor"
        +1 tap "OK"
        +1 wait "The evening light turns the little room orange."
        +30 click 540 300
        +1 wait "Someone knocks at the door."
        +30 click 540 300
        +1 wait "Hi! Sorry to drop by so late. May I come in?"
        +30 click 540 300
        +1 tap "Come in, I'll make you some tea."
        +1 wait "You need more rubies for this choice."
        +1 tap "Go to the shop"
        +1 tap "$0.99"
        +1 tap "Buy"
        +1 wait "Thank you for your purchase."
        +1 tap "OK"
        +1 tap "×"
        +1 tap "Of course, come in."
        +1 wait "Thank you! It's getting cold outside."
        +30 click 540 300
        +30 click 540 300
        +30 click 540 300
        """;

    // files whose loss costs the player something; the rest of user data is a cache of the server's
    private static readonly string[] Kept = ["English/save.data", LocalUserSettings.FileName, Analytics.FileName, "ug"];

    public string Folder { get; } = folder;

    /// <summary>
    /// Kill as soon as the log announces this user-data write (1 is the first) instead of after a time, so the kill
    /// lands in or right after the write far more often than a moment drawn from the whole run would.
    /// </summary>
    public int? KillAtWrite { get; init; }

    /// <summary>The stand-in applies the purchase at once and answers it 1.5 s later, widening the window for a kill in between.</summary>
    public bool HoldPurchaseAnswer { get; init; }

    private string DataDir => Path.Combine(Folder, "data");

    private string UserData => Path.Combine(DataDir, "data", "usrdata");

    private string PendingFile => Path.Combine(DataDir, "data", DesktopStore.PendingFileName);

    public CrashResult Execute()
    {
        Directory.CreateDirectory(Folder);
        var problems = new List<string>();
        var notes = new List<string>();
        var server = new StandInServer();
        try
        {
            server.StartAsync(new StandInOptions { ContentDirectory = content, Strict = true }).GetAwaiter().GetResult();
            // the script goes straight from the language to the season
            server.Control.ServeAnnouncements = false;
            if (HoldPurchaseAnswer)
                server.Control.AddFault("060006", Fault.DelayedAnswer(TimeSpan.FromSeconds(1.5)));

            var first = Start(server, "first", Script, killAfter);
            if (!first.Killed && first.ExitCode != 0)
                problems.Add($"the first start ended by itself with code {first.ExitCode}: {Tail(first.Errors)}");
            var log = ReadLog("first");

            // what the kill left
            var fromBackup = CheckFiles(log, problems, notes, out var torn);
            var pending = ReadPending(problems, "after the kill");
            var bought = BoughtTransactions(log).Union(pending).ToHashSet(StringComparer.Ordinal);
            var usersBefore = server.Control.Users.Count;
            var language = UserdataFiles(out var store) ? LocalUserSettings.Read(LocalUserSettings.FileName, store).language : null;

            // the next start, on the same folder, against the same server
            server.Control.ClearFaults();
            var script = new StringBuilder();
            if (language is null)
                script.AppendLine("1 tap \"English\"");
            if (pending.Count > 0)
                script.AppendLine("+1 wait \"Thank you for your purchase.\"");
            var second = Start(server, "second", script.ToString(), null);
            var secondLog = ReadLog("second");
            if (second.ExitCode != 0)
                problems.Add($"the second start ended with code {second.ExitCode}: {Tail(second.Errors)}");
            // a file whose first write was cut has nothing before it to fall back to: starting without it is sound
            foreach (Match m in ErrorLine().Matches(secondLog).Where(m => !torn.Any(t => m.Value.Contains(t, StringComparison.Ordinal))))
                problems.Add("the second start found a file it could not read: " + m.Value.Trim());

            var left = ReadPending(problems, "after the second start");
            if (left.Count > 0)
                problems.Add($"{left.Count} purchases still pending after the second start");
            var users = server.Control.Users;
            if (usersBefore > 0 && users.Count != usersBefore)
                problems.Add($"the second start made a new account ({usersBefore} before, {users.Count} after): the device identity was lost");
            var rubies = users.Sum(u => server.Control.GetWallet(u).Ruby);
            if (rubies != bought.Count * RubiesPerPurchase)
                problems.Add($"the server holds {rubies} rubies for {bought.Count} purchases of {RubiesPerPurchase}");
            foreach (var v in server.Control.Violations)
                problems.Add("the server refused a batch: " + v);

            var saveState = notes.FirstOrDefault(n => n.StartsWith("save ", StringComparison.Ordinal)) ?? "save none";
            var purchase = bought.Count == 0 ? "nothing bought" : pending.Count > 0 ? "purchase pending" : "purchase confirmed";
            var kind = first.Killed ? $"{(KillAtWrite is null ? "" : "at a write: ")}{saveState}, {purchase}" : "ended before the kill";
            return new CrashResult(seed, first.Killed ? first.Seconds : null, first.Killed ? null : first.Seconds, kind, fromBackup,
                pending.Count, problems) { AtWrite = KillAtWrite, Writes = WriteLine().Matches(log).Count };
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or JsonException)
        {
            problems.Add(e.GetType().Name + ": " + e.Message);
            return new CrashResult(seed, null, null, "tool error", 0, 0, problems);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private sealed record Started(bool Killed, int ExitCode, double Seconds, string Errors);

    private Started Start(StandInServer server, string name, string script, TimeSpan? kill)
    {
        var scriptFile = Path.Combine(Folder, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Folder };
        psi.ArgumentList.Add(player);
        foreach (var a in new[] { "--headless", "--data-dir", DataDir, "--input", scriptFile, "--input-timeout", "900", "--frames", "9000", "--until-idle" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["QUILLON_API_URL"] = server.ApiUrl.AbsoluteUri;
        psi.Environment["QUILLON_TOKEN_URL"] = server.TokenUrl.AbsoluteUri;
        psi.Environment["QUILLON_CLIENT_SECRET"] = server.ClientSecret;
        psi.Environment["QUILLON_STORE_KEY"] = server.StoreKey;
        psi.Environment["QUILLON_LOG"] = "debug";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var limit = TimeSpan.FromMinutes(2);
        var killed = false;
        // Process.Kill sends SIGKILL: nothing of the player runs after it
        if (kill is { } after && !p.WaitForExit(after))
        {
            p.Kill();
            killed = true;
        }
        else if (name == "first" && KillAtWrite is { } write && WaitForWrite(p, write))
        {
            p.Kill();
            killed = true;
        }
        if (!p.WaitForExit(limit))
        {
            p.Kill();
            p.WaitForExit();
            throw new TimeoutException($"the {name} start did not end within {limit.TotalMinutes} minutes");
        }
        var seconds = clock.Elapsed.TotalSeconds;
        return new Started(killed, killed ? -1 : p.ExitCode, seconds, errors.Result);
    }

    // Follows the log as it grows, spinning rather than sleeping: the write starts right after its line.
    private bool WaitForWrite(Process p, int write)
    {
        var log = Path.Combine(DataDir, "state", "quillon.log");
        var seen = 0;
        var text = new StringBuilder();
        var limit = Stopwatch.StartNew();
        FileStream? stream = null;
        var buffer = new byte[64 * 1024];
        try
        {
            while (!p.HasExited && limit.Elapsed < TimeSpan.FromMinutes(2))
            {
                if (stream is null)
                {
                    if (!File.Exists(log))
                    {
                        Thread.SpinWait(1000);
                        continue;
                    }
                    stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                }
                var n = stream.Read(buffer);
                if (n == 0)
                {
                    Thread.SpinWait(200);
                    continue;
                }
                text.Append(Encoding.UTF8.GetString(buffer, 0, n));
                var all = text.ToString();
                var lineEnd = all.LastIndexOf('\n');
                if (lineEnd < 0)
                    continue;
                seen += WriteLine().Matches(all[..lineEnd]).Count;
                text.Remove(0, lineEnd + 1);
                if (seen >= write)
                    return true;
            }
            return false;
        }
        catch (IOException)
        {
            return false;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private string ReadLog(string name)
    {
        var log = Path.Combine(DataDir, "state", "quillon.log");
        if (!File.Exists(log))
            return "";
        File.Copy(log, Path.Combine(Folder, name + ".log"), overwrite: true);
        return File.ReadAllText(log);
    }

    private bool UserdataFiles(out UserdataStore store)
    {
        store = new UserdataStore(UserData);
        return Directory.Exists(UserData);
    }

    // Each kept file must read back as the content of its last write or of the write before; none is allowed only
    // while no write had finished. Gives how many read back as the one before.
    private int CheckFiles(string log, List<string> problems, List<string> notes, out List<string> torn)
    {
        var writes = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (Match m in WriteLine().Matches(log))
        {
            if (!writes.TryGetValue(m.Groups[1].Value, out var list))
                writes[m.Groups[1].Value] = list = [];
            list.Add(m.Groups[2].Value);
        }
        UserdataFiles(out var store);
        torn = writes.Where(w => w.Value.Count == 1 && store.Read(w.Key) is null).Select(w => w.Key).ToList();
        var fromBackup = 0;
        foreach (var name in Kept)
        {
            var tags = writes.GetValueOrDefault(name) ?? [];
            var state = ReadBack(name, tags, store, problems);
            if (state is null)
                continue;
            if (state == "previous" || (state == "none" && tags.Count == 1))
                fromBackup++;
            if (name == "English/save.data")
                notes.Add("save " + state);
        }
        var preferences = Path.Combine(DataDir, "config", "preferences.json");
        if (File.Exists(preferences))
        {
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllBytes(preferences));
            }
            catch (JsonException e)
            {
                problems.Add($"{preferences}: {e.Message}");
            }
        }
        return fromBackup;
    }

    /// <summary>
    /// Whether the file reads back as its last write ("last"), the write before ("previous") or as nothing while no
    /// write had finished ("none"); null, with the problem added, for anything else. The record must also decode.
    /// </summary>
    public static string? ReadBack(string name, IReadOnlyList<string> tags, UserdataStore store, List<string> problems)
    {
        var bytes = store.Read(name);
        var tag = bytes is null ? null : UserdataStore.ContentTag(bytes);
        string state;
        if (tags.Count > 0 && tag == tags[^1])
            state = "last";
        else if (tags.Count > 1 && tag == tags[^2])
            state = "previous";
        else if (tag is null && tags.Count <= 1)
            state = "none";
        else
        {
            problems.Add(tag is null
                ? $"{name}: nothing reads back after {tags.Count} writes"
                : $"{name}: reads back content {tag}, which is neither of the last two writes ({string.Join(", ", tags.TakeLast(2))})");
            return null;
        }
        if (bytes is not null)
            CheckRecord(name, bytes, store, problems);
        return state;
    }

    // The player's own readers take what the file holds.
    private static void CheckRecord(string name, byte[] bytes, UserdataStore store, List<string> problems)
    {
        switch (name)
        {
            case "English/save.data":
                var save = new LocalSave(store, () => null);
                save.Load(null, "English");
                if (save.Get() is null)
                    problems.Add($"{name}: holds no progress the player can read");
                break;
            case LocalUserSettings.FileName:
                if (LocalUserSettings.Read(name, store).language != "English")
                    problems.Add($"{name}: the settings read back without the chosen language");
                break;
            case Analytics.FileName:
                string? error = null;
                var queue = BinarySerializer.Deserialize<List<Data.AnalyticsData?>>(bytes, new() { onError = m => error ??= m });
                if (queue is null || error is not null || queue.Any(r => r is null))
                    problems.Add($"{name}: the analytics queue does not read back ({error ?? "no list"})");
                break;
        }
    }

    private List<string> ReadPending(List<string> problems, string when)
    {
        if (!File.Exists(PendingFile))
            return [];
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(PendingFile));
            return doc.RootElement.EnumerateArray().Select(e => e.GetProperty("TransactionId").GetString() ?? "").ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            problems.Add($"the pending purchases do not read {when}: {e.Message}");
            return [];
        }
    }

    private static IEnumerable<string> BoughtTransactions(string log) =>
        BoughtLine().Matches(log).Select(m => m.Groups[1].Value);

    private static string Tail(string text) => text.Length <= 600 ? text.Trim() : "…" + text[^600..].Trim();

    [GeneratedRegex(@"usrdata: writing (\S+) \(\d+ bytes, ([0-9a-f]{16})\)")]
    private static partial Regex WriteLine();

    // what the player's readers say of a file they could not take whole (falling back to the copy before is sound)
    [GeneratedRegex(@"^(?!.*using its backup copy).*(Unable to load|unreadable|cannot be read|queue starts empty|damaged).*$", RegexOptions.Multiline)]
    private static partial Regex ErrorLine();

    [GeneratedRegex(@"store: \S+ bought, transaction (\S+)")]
    private static partial Regex BoughtLine();
}

/// <summary>What one crash run found.</summary>
public sealed record CrashResult(int Seed, double? KilledAfter, double? EndedAfter, string Kind, int FilesFromBackup, int Redelivered,
    IReadOnlyList<string> Problems)
{
    /// <summary>The user-data write the kill waited for, when it waited for one.</summary>
    public int? AtWrite { get; init; }

    /// <summary>The user-data writes the first start announced before it ended or was killed.</summary>
    public int Writes { get; init; }

    public bool Passed => Problems.Count == 0;

    public double? FirstStartSeconds => EndedAfter;

    public string Line
    {
        get
        {
            var when = KilledAfter is { } k ? string.Create(CultureInfo.InvariantCulture, $"killed at {k:0.000} s{(AtWrite is { } w ? $" (write {w})" : "")}")
                : EndedAfter is { } e ? string.Create(CultureInfo.InvariantCulture, $"ended at {e:0.000} s") : "not started";
            var verdict = Passed ? "ok" : "FAILED: " + string.Join("; ", Problems);
            return $"seed {Seed}: {when}: {Kind}: {verdict}";
        }
    }
}
