using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillon.StartupProbe;

/// <summary>
/// Starts the player and the bare window in turns, the same number of times each, and reports medians of
/// the times to marked frames, the processor time a frame and the peak memory, with the player's ratio to
/// the bare window. Marks are files the player's input script dumps (and the bare window writes) after a frame
/// is drawn and before it is shown; the probe watches for them and reads the process's counters when they appear.
/// </summary>
public static class Program
{
    private const string FirstLine = "The evening light turns the little room orange.";
    private const string SecondLine = "Someone knocks at the door.";

    public static int Main(string[] args)
    {
        ProbeOptions o;
        try
        {
            o = ProbeOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("quillon-probe: " + e.Message);
            Console.Error.WriteLine(ProbeOptions.Usage);
            return 2;
        }
        Directory.CreateDirectory(o.Work);
        var bare = new List<Sample>();
        var players = o.Players.Select(p => (p.Label, Fresh: new List<Sample>(), Returning: new List<Sample>())).ToList();
        var returningFolders = new List<(string Folder, string LineStart)>();
        foreach (var (label, dll) in o.Players)
        {
            var folder = Path.Combine(o.Work, "returning-" + label);
            Console.Error.WriteLine($"probe: preparing a returning player's data folder for {label}");
            returningFolders.Add((folder, PrepareReturning(dll, folder)));
        }
        for (var round = 1; round <= o.Runs; round++)
        {
            Console.Error.WriteLine($"probe: round {round} of {o.Runs}");
            bare.Add(RunBare(o));
            for (var i = 0; i < o.Players.Count; i++)
            {
                players[i].Fresh.Add(RunPlayer(o, o.Players[i].Dll, null));
                players[i].Returning.Add(RunPlayer(o, o.Players[i].Dll, returningFolders[i]));
            }
        }
        var table = Report(bare, players);
        Console.Out.Write(table);
        if (o.Out != null)
            File.WriteAllText(o.Out, table);
        return 0;
    }

    // A returning player's data folder, and the text that shows when its first line starts.
    private static string PrepareReturning(string dll, string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
        // A build without --language (an older one, measured for comparison) is given the click instead.
        var help = Start(dll, ["--help"]);
        help.Process.WaitForExit();
        string[] choose = ["--language", "en"];
        if (!help.Log.Contains("--language", StringComparison.Ordinal))
        {
            var script = folder + ".txt";
            File.WriteAllText(script, "1 wait \"English\"\n+1 tap \"English\"\n");
            choose = ["--input", script];
        }
        var dump = folder + ".tsv";
        // What stands between a new player and the first line (a welcome prize, the season choice, the name
        // asked at the start) is answered by a tap, one run each, until a run ends on the line.
        string[]? auto = null;
        for (var attempt = 0; attempt < 6 && auto is null; attempt++)
        {
            var run = Start(dll, ["--headless", "--data-dir", folder, .. choose, "--frames", "6000", "--until-idle", "--dump-ui", dump]);
            // a prize shows once: when it does not come again the wait for it runs out, and the dump tells what did
            if (!run.Process.WaitForExit(TimeSpan.FromMinutes(2)) || (run.Process.ExitCode != 0 && !(attempt > 0 && run.Log.Contains(" to show", StringComparison.Ordinal))))
                throw new InvalidOperationException($"the preparing run of {dll} failed: {run.Log}");
            var rows = File.ReadLines(dump).Select(l => l.Split('\t')).Where(f => f.Length > 2).ToList();
            // The text box's auto button shows with the line's first letters: its label marks the line's start.
            auto = rows.FirstOrDefault(f => f[0].EndsWith("TextBox/BtnAutoOff/Label", StringComparison.Ordinal));
            if (auto != null && File.ReadAllText(dump).Contains(FirstLine, StringComparison.Ordinal))
                break;
            auto = null;
            var answer = rows.FirstOrDefault(f => f[0].Contains("/Modals/", StringComparison.Ordinal) && f[0].EndsWith("/BtnOK/Text", StringComparison.Ordinal))
                ?? rows.FirstOrDefault(f => f[0].EndsWith("SeasonSelection/Content/Season0/TitleRect/Title", StringComparison.Ordinal));
            if (answer is null)
                break;
            var script = folder + ".txt";
            File.WriteAllText(script, $"1 wait {answer[2]}\n+1 tap {answer[2]}\n");
            choose = [.. choose.Where(a => a != "--input" && !a.EndsWith(".txt", StringComparison.Ordinal)), "--input", script];
        }
        if (auto is null)
            throw new InvalidOperationException($"the preparing run of {dll} did not end on the first line with its text box: {File.ReadAllText(dump)}");
        return System.Text.Json.JsonSerializer.Deserialize<string>(auto[2])!;
    }

    private static Sample RunBare(ProbeOptions o)
    {
        var marks = Temp(o, "marks");
        var run = Start(o.Bare, [marks, "1=first", "31=t0", "39=t1", "61=i0", "151=i1"]);
        return Watch(run, marks, ["first", "t0", "t1", "i0", "i1"], (first: "first", line: null, t0: "t0", t1: "t1", i0: "i0", i1: "i1"), frames: (8, 90), settle: false);
    }

    // A fresh data folder shows the language list; a returning player's goes to the saved chapter.
    private static Sample RunPlayer(ProbeOptions o, string dll, (string Folder, string LineStart)? returningPlayer)
    {
        var marks = Temp(o, "marks");
        var data = Temp(o, "data");
        var returning = returningPlayer?.Folder;
        if (returning != null)
            CopyFolder(returning, data);
        var script = Path.Combine(marks, "..", Path.GetFileName(marks) + ".txt");
        string M(string name) => Path.Combine(marks, name);
        File.WriteAllText(script, returning is null
            ? $"1 dump {M("first")}\n+0 wait \"English\"\n+0 dump {M("line")}\n"
            : $"1 dump {M("first")}\n+0 wait {System.Text.Json.JsonSerializer.Serialize(returningPlayer!.Value.LineStart)}\n+0 dump {M("line")}\n+1 dump {M("t0")}\n+8 dump {M("t1")}\n"
              + $"+22 dump {M("i0")}\n+90 dump {M("i1")}\n"
              // idle again once the room's fade-in is long over, then a tap on the text box and the second line,
              // which types with nothing else in the scene changing but its own loops
              + $"+90 dump {M("j1")}\n+1 click 540 1600\n+1 dump {M("u0")}\n+5 dump {M("u1")}\n");
        var run = Start(dll, ["--data-dir", data, "--input", script, "--input-timeout", "3000"]);
        var sample = returning is null
            ? Watch(run, marks, ["first", "line"], (first: "first", line: "line", t0: null, t1: null, i0: null, i1: null), frames: (0, 0))
            : Watch(run, marks, ["first", "line", "t0", "t1", "i0", "i1", "j1", "u0", "u1"], (first: "first", line: "line", t0: "t0", t1: "t1", i0: "i0", i1: "i1"), frames: (8, 90));
        var expected = returning is null ? "\"English\"" : FirstLine;
        var dump = File.ReadAllText(M(returning is null ? "line" : "i1"));
        if (!dump.Contains(expected, StringComparison.Ordinal))
            throw new InvalidOperationException($"the player's run did not show {expected}; its dump:\n{dump}");
        if (returning is null)
            return sample;
        // the later figures count only when the dumps show what they are meant to: the first line whole, then the
        // second line begun and not yet whole
        var later = File.ReadAllText(M("i1")).Contains(Json(FirstLine), StringComparison.Ordinal) ? sample.Cpu("i1", "j1", 90) : (double?)null;
        var typed = TextBoxText(M("u0"));
        var second = typed.Length > 0 && typed.Length < SecondLine.Length && SecondLine.StartsWith(typed, StringComparison.Ordinal) ? sample.Cpu("u0", "u1", 5) : (double?)null;
        if (second is null)
            Console.Error.WriteLine($"probe: the second line was not typing at its first mark (it showed \"{typed}\"); that run's figure is left out");
        return sample with { IdleLaterCpu = later, SecondLineTypingCpu = second };
    }

    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    // The text box's text as drawn in a dump (the typewriter's hidden rest left out).
    private static string TextBoxText(string dump)
    {
        var row = File.ReadLines(dump).Select(l => l.Split('\t')).FirstOrDefault(f => f.Length > 2 && f[0].EndsWith("TextBox/Text", StringComparison.Ordinal));
        return row is null ? "" : System.Text.Json.JsonSerializer.Deserialize<string>(row[2]) ?? "";
    }

    private sealed record Running(Process Process, Stopwatch Clock, StringBuilder Output)
    {
        public string Log
        {
            get
            {
                lock (Output)
                    return Output.ToString();
            }
        }
    }

    private static Running Start(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var output = new StringBuilder();
        var clock = Stopwatch.StartNew();
        var p = Process.Start(psi)!;
        void Keep(object? _, DataReceivedEventArgs e)
        {
            if (e.Data is null)
                return;
            lock (output)
                output.AppendLine(e.Data);
        }
        p.OutputDataReceived += Keep;
        p.ErrorDataReceived += Keep;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Running(p, clock, output);
    }

    private static Sample Watch(Running run, string marks, string[] names,
        (string first, string? line, string? t0, string? t1, string? i0, string? i1) at, (int typing, int idle) frames, bool settle = true)
    {
        var seen = new Dictionary<string, (double Seconds, double Cpu)>();
        var peak = 0L;
        try
        {
            while (seen.Count < names.Length)
            {
                if (run.Clock.Elapsed > TimeSpan.FromSeconds(120) || run.Process.HasExited)
                    throw new InvalidOperationException($"the run ended or stalled before the mark {names.First(n => !seen.ContainsKey(n))}: {run.Log}");
                foreach (var n in names)
                {
                    if (!seen.ContainsKey(n) && File.Exists(Path.Combine(marks, n)))
                        seen[n] = (run.Clock.Elapsed.TotalSeconds, CpuSeconds(run.Process.Id));
                }
                peak = Math.Max(peak, PeakBytes(run.Process.Id));
                Thread.Sleep(1);
            }
            // a dump is there once created; let its text be written before the process ends
            var last = new FileInfo(Path.Combine(marks, names[^1]));
            for (var i = 0; i < 2000 && settle && !run.Process.HasExited && (!last.Exists || last.Length == 0); i++, last.Refresh())
                Thread.Sleep(1);
        }
        finally
        {
            if (!run.Process.HasExited)
                run.Process.Kill();
            run.Process.WaitForExit();
        }
        double? PerFrame(string? a, string? b, int count) => a is null || b is null ? null : (seen[b].Cpu - seen[a].Cpu) / count * 1000;
        return new Sample(seen[at.first].Seconds, at.line is null ? null : seen[at.line].Seconds,
            PerFrame(at.t0, at.t1, frames.typing), PerFrame(at.i0, at.i1, frames.idle), peak / 1048576.0)
        {
            Marks = seen.ToDictionary(m => m.Key, m => m.Value.Cpu),
        };
    }

    // Processor time of every thread of the process, from the scheduler's nanosecond counters.
    private static double CpuSeconds(int pid)
    {
        var total = 0L;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var text = File.ReadAllText(Path.Combine(task, "schedstat"));
                    total += long.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
                }
                catch (IOException)
                {
                    // the thread ended between the listing and the read
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
        }
        return total / 1e9;
    }

    private static long PeakBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
    }

    private static string Temp(ProbeOptions o, string prefix)
    {
        var path = Path.Combine(o.Work, $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    internal static string Report(List<Sample> bare, List<(string Label, List<Sample> Fresh, List<Sample> Returning)> players)
    {
        var b = new StringBuilder();
        b.Append("| measure (median of ").Append(bare.Count).Append(") | bare window |");
        foreach (var p in players)
            b.Append(' ').Append(p.Label).Append(" | ratio |");
        b.Append(" target |\n|---|---:|");
        foreach (var _ in players)
            b.Append("---:|---:|");
        b.Append("---|\n");
        var bareFirst = Median(bare.Select(s => s.FirstFrame));
        void Row(string name, double reference, Func<(string Label, List<Sample> Fresh, List<Sample> Returning), double> value, string unit, string format, string target)
        {
            b.Append("| ").Append(name).Append(" | ").Append(Show(reference, format, unit)).Append(" |");
            foreach (var p in players)
            {
                var v = value(p);
                b.Append(' ').Append(Show(v, format, unit)).Append(" | ").Append((v / reference).ToString("F2", CultureInfo.InvariantCulture)).Append("× |");
            }
            b.Append(' ').Append(target).Append(" |\n");
        }
        Row("start → first frame", bareFirst, p => Median(p.Returning.Concat(p.Fresh).Select(s => s.FirstFrame)), "s", "F2", "≤ 1.3×");
        Row("start → language list (fresh folder)", bareFirst, p => Median(p.Fresh.Select(s => s.Line!.Value)), "s", "F2", "≤ 1.6×");
        Row("start → first story line (returning)", bareFirst, p => Median(p.Returning.Select(s => s.Line!.Value)), "s", "F2", "≤ 2.0×");
        Row("processor time a frame, idle", Median(bare.Select(s => s.IdleCpu!.Value)), p => Median(p.Returning.Select(s => s.IdleCpu!.Value)), "ms", "F1", "≤ 1.2×");
        Row("processor time a frame, typing", Median(bare.Select(s => s.TypingCpu!.Value)), p => Median(p.Returning.Select(s => s.TypingCpu!.Value)), "ms", "F1", "≤ 1.4×");
        // the same references: the bare window is idle, and draws the same, on every frame
        Row("processor time a frame, idle after the fade-in", Median(bare.Select(s => s.IdleCpu!.Value)), p => Median(p.Returning.Where(s => s.IdleLaterCpu.HasValue).Select(s => s.IdleLaterCpu!.Value)), "ms", "F1", "(≤ 1.2×)");
        Row("processor time a frame, second line typing", Median(bare.Select(s => s.TypingCpu!.Value)), p => Median(p.Returning.Where(s => s.SecondLineTypingCpu.HasValue).Select(s => s.SecondLineTypingCpu!.Value)), "ms", "F1", "(≤ 1.4×)");
        Row("peak memory (resident)", Median(bare.Select(s => s.PeakMiB)), p => Median(p.Returning.Select(s => s.PeakMiB)), "MiB", "F0", "≤ 1.3×");
        return b.ToString();
    }

    private static string Show(double v, string format, string unit) => v.ToString(format, CultureInfo.InvariantCulture) + " " + unit;

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

/// <summary>One run's figures: seconds to the first frame and to the awaited screen, milliseconds of processor time a frame, peak MiB.</summary>
internal sealed record Sample(double FirstFrame, double? Line, double? TypingCpu, double? IdleCpu, double PeakMiB)
{
    /// <summary>Processor seconds of the process when each mark appeared.</summary>
    public IReadOnlyDictionary<string, double> Marks { get; init; } = new Dictionary<string, double>();

    /// <summary>Milliseconds a frame idle on the first line well after the room's fade-in.</summary>
    public double? IdleLaterCpu { get; init; }

    /// <summary>Milliseconds a frame while the second line types.</summary>
    public double? SecondLineTypingCpu { get; init; }

    public double Cpu(string from, string to, int frames) => (Marks[to] - Marks[from]) / frames * 1000;
}

internal sealed record ProbeOptions(int Runs, string Bare, List<(string Label, string Dll)> Players, string Work, string? Out)
{
    public const string Usage = """
        usage: quillon-probe --bare BARE.dll --player LABEL=quillon.dll [--player LABEL=quillon.dll ...]
                             [--runs N] [--work DIR] [--out FILE]
          runs each build and the bare window N times in turns (default 7) and prints the medians as a table
        """;

    public static ProbeOptions Parse(IReadOnlyList<string> args)
    {
        var runs = 7;
        string? bare = null, output = null;
        var work = Path.Combine(Path.GetTempPath(), "quillon-probe");
        var players = new List<(string, string)>();
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1)
                        throw new ArgumentException($"--runs takes a positive whole number, got '{text}'");
                    break;
                case "--bare":
                    bare = Value();
                    break;
                case "--player":
                    var pair = Value();
                    var eq = pair.IndexOf('=');
                    if (eq <= 0 || eq == pair.Length - 1)
                        throw new ArgumentException($"--player takes LABEL=PATH, got '{pair}'");
                    players.Add((pair[..eq], Path.GetFullPath(pair[(eq + 1)..])));
                    break;
                case "--work":
                    work = Value();
                    break;
                case "--out":
                    output = Value();
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (bare is null || players.Count == 0)
            throw new ArgumentException("--bare and at least one --player are needed");
        foreach (var file in players.Select(p => p.Item2).Append(bare))
        {
            if (!File.Exists(file))
                throw new ArgumentException($"no such program: {file}");
        }
        return new ProbeOptions(runs, Path.GetFullPath(bare), players, Path.GetFullPath(work), output);
    }
}
