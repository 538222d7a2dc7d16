namespace Quillon.Platform;

/// <summary>Opaque handle of a running frame-stepped task.</summary>
public sealed class TaskHandle
{
    private readonly TaskRoutine _routine;

    internal TaskHandle(TaskRoutine routine) => _routine = routine;

    /// <summary>True until the task ends, fails or is stopped.</summary>
    public bool IsRunning => !_routine.Finished;

    public void Stop() => _routine.Stop();
}
