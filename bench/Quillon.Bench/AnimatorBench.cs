using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Player;

namespace Quillon.Bench;

/// <summary>One frame of the story timeline: a section of 1,000 events with 200 interpolations running.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class AnimatorBench
{
    private Animator _animator = null!;
    private float _sink;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    [GlobalSetup]
    public void Setup()
    {
        _animator = new Animator(_ => true);
        _animator.AddEvent("loop", 0f, _ => { });
        // 1,000 events over 100 s, every tenth one conditional, and 200 interpolations that cover the whole
        // stretch, a fifth of them ordered (follows, camera work).
        for (int i = 1; i < 1000; i++)
        {
            float time = i * 0.1f;
            if (i % 10 == 0)
            {
                _animator.AddEvent("e" + i, "x > 1", time, t => _sink += t);
            }
            else
            {
                _animator.AddEvent("e" + i, time, t => _sink += t);
            }
        }
        for (int i = 0; i < 200; i++)
        {
            var easing = (Animator.Easing)(i % 23);
            _animator.AddLerp("l" + i, 0f, 100f, easing, p => _sink += p, i % 5 == 0 ? 1 + i % 3 : 0);
        }
        _animator.Step(0f);
    }

    [Benchmark(Description = "Animator.Step, one 1/30 s frame")]
    public float StepOneFrame()
    {
        if (_animator.RemainingTime < 0.05f)
        {
            // Back to the top without playing: fires only the label, so the loop costs next to nothing.
            _animator.Jump("loop", false);
        }
        _animator.Step(1f / 30f);
        return _sink;
    }
}
