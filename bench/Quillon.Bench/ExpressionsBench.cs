/*
 * Times Expressions.Evaluate on four conditions, with the variables filled once per condition in
 * Setup and only the evaluation measured.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Player;

namespace Quillon.Bench;

/// <summary>Typical script conditions over story variables.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ExpressionsBench
{
    private Expressions _expressions = null!;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    /// <summary>
    /// With Setup's values the third condition is (4 + 2) * 2 = 12 &gt; 10. Setup never assigns
    /// unset_flag, so the fourth one includes a variable that is missing.
    /// </summary>
    [Params(
        "met_kai == 1",
        "affection >= 3 && route == \"kai\"",
        "(affection + trust) * 2 > 10",
        "unset_flag == 0 || ending == 2")]
    public string Condition { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _expressions = new Expressions();
        // Numbers are stored as text, like the route.
        _expressions.Variables["met_kai"] = "1";
        _expressions.Variables["affection"] = "4";
        _expressions.Variables["trust"] = "2";
        _expressions.Variables["route"] = "kai";
        _expressions.Variables["ending"] = "2";
        _expressions.AppVariables["player"] = "Mia";
    }

    [Benchmark(Description = "Expressions.Evaluate")]
    public bool Evaluate() => _expressions.Evaluate(Condition);
}
