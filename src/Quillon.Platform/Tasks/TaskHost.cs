using System.Collections;

namespace Quillon.Platform;

/// <summary>Lets plain objects run frame-stepped tasks on one hidden runner object.</summary>
public static class TaskHost
{
    /// <summary>The hidden owner of running tasks; it has no behaviour of its own.</summary>
    public sealed class Runner : Component
    {
    }

    [ThreadStatic]
    private static Runner? _runner;

    private static Runner EnsureRunner()
    {
        var host = Host.RequireCurrent();
        if (_runner is null || _runner.IsDestroyed || _runner.SceneObject.IsDestroyed || _runner.SceneObject.World != host.World)
        {
            var o = new SceneObject("");
            _runner = o.AddComponent<Runner>();
        }
        return _runner;
    }

    /// <summary>Starts a task; it runs at once up to its first wait.</summary>
    public static TaskHandle Start(IEnumerator task) => EnsureRunner().StartTask(task);

    /// <summary>Stops a task; one that has ended is ignored.</summary>
    public static void Stop(TaskHandle? handle)
    {
        EnsureRunner();
        handle?.Stop();
    }

    /// <summary>The runner's object, for tests and diagnostics.</summary>
    public static SceneObject? RunnerObject => _runner?.SceneObject;

    /// <summary>Runs an action after the given seconds of frame time.</summary>
    public static TaskHandle Delay(double seconds, Action action) => Start(DelayRoutine(seconds, action));

    private static IEnumerator DelayRoutine(double seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
