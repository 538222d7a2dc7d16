/*
 * Times Expressions.Execute on three statements that write story variables. The benchmarks share
 * one Expressions object, and what a statement stores stays there for the next call.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Player;

namespace Quillon.Bench;

/// <summary>Typical script statements over story variables.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ExpressionsStatementsBench
{
    private Expressions _expressions = null!;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    [GlobalSetup]
    public void Setup()
    {
        _expressions = new Expressions();
        _expressions.Variables["affection"] = "4";
        _expressions.AppVariables["player"] = "Mia";
    }

    /// <summary>
    /// Each call takes score from 7 to 7 + 5 * 2 = 17; the reset is part of the measured time.
    /// </summary>
    [Benchmark(Description = "Expressions.Execute, assignment with arithmetic")]
    public bool ExecuteArithmetic()
    {
        // Keeps the value bounded so the compiled text repeats, as a script's counters do.
        _expressions.Variables["score"] = "7";
        return _expressions.Execute("score = score + 5 * 2");
    }

    /// <summary>
    /// Nothing resets affection here, so it keeps counting up from 4.
    /// </summary>
    [Benchmark(Description = "Expressions.Execute, increment")]
    public bool ExecuteIncrement() => _expressions.Execute("affection++");

    /// <summary>
    /// The name player comes from AppVariables, not Variables.
    /// </summary>
    [Benchmark(Description = "Expressions.Execute, joined text")]
    public bool ExecuteJoin() => _expressions.Execute("greeting = \"Hello, \" .. player .. \"!\"");
}
