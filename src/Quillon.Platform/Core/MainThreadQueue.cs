using System.Collections.Concurrent;

namespace Quillon.Platform;

/// <summary>The one way back to the main thread: work posted from any thread runs at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<PostedItem> _queue = new();
    // no spinning: the window's loop waits on it every frame
    private readonly ManualResetEventSlim _wake = new(false, 0);

    /// <summary>Posts an action; the returned handle can cancel it before it runs.</summary>
    public PostedItem Post(Action action)
    {
        var item = new PostedItem(action);
        _queue.Enqueue(item);
        return item;
    }

    /// <summary>
    /// Posts what the application stands waiting on (an answer from the network): a window between frames
    /// starts its next one at once instead of on the next beat.
    /// </summary>
    public PostedItem PostAndWake(Action action)
    {
        var item = Post(action);
        _wake.Set();
        return item;
    }

    /// <summary>Waits up to the timeout for a <see cref="PostAndWake"/>; true when one came.</summary>
    public bool WaitForWake(TimeSpan timeout) => _wake.Wait(timeout);

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; items posted while draining wait for the next frame.</summary>
    internal void Drain()
    {
        // what is posted from here on wakes the frame after this one
        _wake.Reset();
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            if (item.Cancelled)
                continue;
            try
            {
                item.Action();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread callback failed: {e}");
            }
        }
    }
}

/// <summary>An action posted to the main thread.</summary>
public sealed class PostedItem
{
    internal PostedItem(Action action) => Action = action;

    internal Action Action { get; }

    public bool Cancelled { get; private set; }

    public void Cancel() => Cancelled = true;
}
