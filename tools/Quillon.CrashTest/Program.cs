using System.Globalization;

namespace Quillon.CrashTest;

/// <summary>
/// Kills the player at random moments of a scripted run and checks what the next start finds:
/// <c>quillon-crashtest [--runs N] [--seed S] [--parallel P] [--keep DIR]</c>. One line a run, then a summary;
/// exit code 0 when every run passed, 1 when one failed, 2 for a bad option or a tool that cannot start.
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: quillon-crashtest [options]
          --runs N       runs to make (default 20)
          --seed S       seed of the first run; run i uses seed S+i, so one run is made again with --runs 1 --seed S+i (default 1)
          --parallel P   runs at the same time (default: a quarter of the processors, at least 1)
          --keep DIR     keep every run's folder (data, logs, scripts) under DIR
          --help         print this and exit
        """;

    public static int Main(string[] args)
    {
        CrashSettings? settings;
        try
        {
            settings = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("quillon-crashtest: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (settings is null)
        {
            Console.Out.WriteLine(Usage);
            return 0;
        }
        try
        {
            var summary = CrashCampaign.Run(settings, Console.Out);
            return summary.Failures.Count == 0 ? 0 : 1;
        }
        catch (CrashToolException e)
        {
            Console.Error.WriteLine("quillon-crashtest: " + e.Message);
            return 2;
        }
    }

    /// <summary>The switches; null for --help.</summary>
    public static CrashSettings? Parse(IReadOnlyList<string> args)
    {
        var s = new CrashSettings();
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Number(int min)
            {
                var name = args[i];
                var text = Value();
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{name} takes a whole number of at least {min}, got '{text}'");
                return n;
            }
            switch (args[i])
            {
                case "--runs":
                    s = s with { Runs = Number(1) };
                    break;
                case "--seed":
                    s = s with { Seed = Number(int.MinValue) };
                    break;
                case "--parallel":
                    s = s with { Parallel = Number(1) };
                    break;
                case "--keep":
                    s = s with { Keep = Value() };
                    break;
                case "--help" or "-h":
                    return null;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return s;
    }
}

/// <summary>What a campaign of crash runs does.</summary>
public sealed record CrashSettings
{
    public int Runs { get; init; } = 20;

    public int Seed { get; init; } = 1;

    public int Parallel { get; init; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>Where the runs' folders are kept; none: a temporary folder, removed at the end.</summary>
    public string? Keep { get; init; }

    /// <summary>
    /// The latest moment a run is killed, as a share of a whole uninterrupted first start; below 1 makes runs short
    /// (the later part of the script is then seldom reached).
    /// </summary>
    public double Window { get; init; } = 1.1;
}

/// <summary>The tool itself cannot work (no player executable, the script does not play through).</summary>
public sealed class CrashToolException(string message) : Exception(message);
