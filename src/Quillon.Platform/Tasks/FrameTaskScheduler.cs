/*
 * Keeps tasks in the order added and advances those that are ready; a task whose owner is
 * destroyed or disabled is stopped for good, not paused.
 */
namespace Quillon.Platform;

/// <summary>Steps every running task once per frame, and again after rendering for end-of-frame waits.</summary>
public sealed class FrameTaskScheduler
{
    private readonly List<TaskRoutine> _tasks = new();
    private readonly Host _host;

    internal FrameTaskScheduler(Host host) => _host = host;

    public int RunningCount => _tasks.Count(t => !t.Finished);

    internal void Add(TaskRoutine t) => _tasks.Add(t);

    internal void Step(bool endOfFrame)
    {
        // Tasks added while stepping land past this count and wait for the next Step.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Owner.IsDestroyed || !t.Owner.IsActiveAndEnabled)
            {
                t.Stop();
                continue;
            }
            if (t.Ready(_host, endOfFrame))
                t.Advance(_host);
        }
        _tasks.RemoveAll(t => t.Finished);
    }
}
