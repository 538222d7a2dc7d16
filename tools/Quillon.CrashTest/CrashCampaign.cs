/*
 * Times one uninterrupted player start, then repeats that start in parallel with kills at seeded
 * moments and reports which runs recovered. The calibration run has to come first, because its
 * duration and write count bound the kills drawn later. The runs read one prepared content folder,
 * work in folders of their own, and share the result bag and the output writer, which is locked
 * for each write. The summary then groups the results by kind and lists the failures.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quillon.ContentPack;
using Quillon.StandIn;

namespace Quillon.CrashTest;

/// <summary>Runs the crash runs of one seed range and sums them up.</summary>
public static class CrashCampaign
{
    /// <summary>Runs every run, writing one line each and then the summary to <paramref name="output"/>.</summary>
    public static CrashSummary Run(CrashSettings settings, TextWriter output)
    {
        var player = Path.Combine(AppContext.BaseDirectory, "quillon.dll");
        if (!File.Exists(player))
            throw new CrashToolException($"the player {player} is missing; build the solution first");
        // Without Keep everything lives under a temporary folder that the finally block removes;
        // with Keep the folders stay for inspection.
        var root = settings.Keep is { } keep ? Directory.CreateDirectory(keep).FullName : Directory.CreateTempSubdirectory("quillon-crash-").FullName;
        try
        {
            var content = PrepareContent(Path.Combine(root, "content"));
            // one whole first start, never killed: proves the script plays through and sets the kill window
            var calibration = new CrashRun(player, content, Path.Combine(root, "calibration"), settings.Seed, killAfter: null).Execute();
            // FirstStartSeconds is null unless the first start ended by itself, so this also
            // guarantees a duration to scale.
            if (!calibration.Passed || calibration.FirstStartSeconds is not { } whole)
                throw new CrashToolException("the uninterrupted run did not pass, so no crash run would mean anything:\n" + calibration.Line);
            // A 20 s start with Window 0.5 puts timed kills within the first 10 s.
            var window = whole * settings.Window;
            lock (output)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"uninterrupted run: {whole:0.00} s; kills fall within the first {window:0.00} s of a start"));

            var results = new ConcurrentBag<CrashResult>();
            var clock = Stopwatch.StartNew();
            Parallel.For(0, settings.Runs, new ParallelOptions { MaxDegreeOfParallelism = settings.Parallel }, i =>
            {
                // Wraps past int.MaxValue instead of throwing. Seeds stay distinct within the
                // range, and so do the run folders named after them.
                var seed = unchecked(settings.Seed + i);
                // The order of the draws below is part of what a seed means: reordering them
                // changes every run. A timed kill repeats only as a fraction of the window, which
                // is measured afresh each campaign.
                var random = new Random(seed);
                var killAfter = TimeSpan.FromSeconds(random.NextDouble() * window);
                // a third of the runs are killed as a write begins, where a moment drawn from the whole run seldom falls
                int? atWrite = random.Next(3) == 0 ? random.Next(1, calibration.Writes + 1) : null;
                // The time must be null for a kill at a write, because CrashRun tries the timed
                // kill first. With 12 calibrated writes the target is 1 to 12, as the upper bound
                // of Next is exclusive.
                var run = new CrashRun(player, content, Path.Combine(root, "run" + seed.ToString(CultureInfo.InvariantCulture)), seed,
                    atWrite is null ? killAfter : null)
                {
                    HoldPurchaseAnswer = random.Next(2) == 0,
                    KillAtWrite = atWrite,
                };
                var result = run.Execute();
                results.Add(result);
                lock (output)
                    output.WriteLine(result.Line);
                // Passed runs free their disk space at once; failed ones stay until the whole root
                // goes.
                if (settings.Keep is null && result.Passed)
                    TryDelete(run.Folder);
            });
            // The bag has no useful order, so sorting by seed makes reports comparable.
            var summary = new CrashSummary(results.OrderBy(r => r.Seed).ToList(), clock.Elapsed);
            lock (output)
                summary.Write(output);
            return summary;
        }
        finally
        {
            if (settings.Keep is null)
                TryDelete(root);
        }
    }

    // The packed sample with a wallet that starts empty and earns nothing on its own, so the rubies on the
    // server count the purchases and nothing else.
    private static string PrepareContent(string folder)
    {
        var packed = StandInServer.FindSampleContent();
        if (packed is null)
        {
            // Packed beside the target, still under the campaign root, so it is cleaned up with
            // it.
            packed = Path.Combine(folder + "-packed");
            Packer.Pack(FindSample(), packed);
        }
        CopyFolder(packed, folder);
        var index = Path.Combine(folder, "index.json");
        var root = JsonNode.Parse(File.ReadAllText(index), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var economy = root["economy"] as JsonObject ?? new JsonObject();
        // CrashRun expects exactly 10 rubies per purchase: a starting 5 would make one purchase
        // read as 15 and fail the run.
        economy["start_ruby"] = 0;
        economy["login_bonus_ruby"] = 0;
        economy["chapter_bonus_ruby"] = 0;
        // Needed when the economy was missing or not an object and a new one was made.
        root["economy"] = economy;
        File.WriteAllText(index, root.ToJsonString());
        return folder;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, where the loop above creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static string FindSample()
    {
        // Climbs from the tool's own folder, so the nearest ancestor holding the sample's pack
        // file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "drama");
            if (File.Exists(Path.Combine(candidate, Packer.PackFile)))
                return candidate;
        }
        throw new CrashToolException("samples/drama not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Swallows file errors because it runs in a finally block and inside the parallel loop, where
    /// a throw would hide the real error or stop the campaign.
    /// </summary>
    internal static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The outcome of every run of a campaign.</summary>
public sealed record CrashSummary(IReadOnlyList<CrashResult> Results, TimeSpan Elapsed)
{
    public IReadOnlyList<CrashResult> Failures => Results.Where(r => !r.Passed).ToList();

    public void Write(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Results.Count} runs in {Elapsed.TotalSeconds:0} s: {Results.Count - Failures.Count} passed, {Failures.Count} failed"));
        // Largest group first, ties by name, so equal results print alike.
        foreach (var group in Results.GroupBy(r => r.Kind).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {group.Count(),5}  {group.Key}"));
        // Counts runs, while the sum below counts files: runs with 2, 0 and 1 give 3 in 2 runs.
        var cut = Results.Count(r => r.FilesFromBackup > 0);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  files read back from the write before: {Results.Sum(r => r.FilesFromBackup)} in {cut} runs; purchases redelivered: {Results.Sum(r => r.Redelivered)}"));
        foreach (var f in Failures)
            output.WriteLine($"FAILED seed {f.Seed}: {string.Join("; ", f.Problems)}");
    }
}
