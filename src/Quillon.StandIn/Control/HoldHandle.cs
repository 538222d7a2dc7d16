namespace Quillon.StandIn.Control;

/// <summary>A request held back by a hold fault: wait for it to arrive, then let it go on.</summary>
public sealed class HoldHandle
{
    private readonly TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when a request has reached the hold.</summary>
    public Task Arrived => _arrived.Task;

    public bool IsReleased => _released.Task.IsCompleted;

    /// <summary>Lets every request waiting at this hold, and every later one, go on.</summary>
    public void Release() => _released.TrySetResult();

    internal Task WaitAsync(CancellationToken cancel)
    {
        _arrived.TrySetResult();
        return _released.Task.WaitAsync(cancel);
    }
}
