/*
 * Drives an iterator as a task, keeping nested iterators on a stack with the innermost on top. The
 * scheduler asks Ready whether the current wait is over, then calls Advance, which runs to the
 * next wait and records it with the frame it was made in. Finished is final: running off the end,
 * an exception or Stop sets it.
 */
using System.Collections;

namespace Quillon.Platform;

/// <summary>A running iterator task: nested iterators run inline, waits gate each step.</summary>
internal sealed class TaskRoutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private TaskWait? _wait;
    private long _yieldFrame = -1;

    public TaskRoutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
        Handle = new TaskHandle(this);
    }

    public Component Owner { get; }

    public TaskHandle Handle { get; }

    public bool Finished { get; private set; }

    public bool WaitsForEndOfFrame => _wait is WaitEndOfFrame;

    public void Stop()
    {
        Finished = true;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>True when the task may step now: its wait is over, and a plain frame wait never resumes in the frame it was made.</summary>
    public bool Ready(Host host, bool endOfFrame)
    {
        if (Finished)
            return false;
        if (endOfFrame)
            return _wait is WaitEndOfFrame && _yieldFrame == host.Clock.FrameCount;
        // A wait made during frame 5's end-of-frame pass is too late for that pass, so frame 6's
        // normal pass resumes it.
        if (_wait is WaitEndOfFrame)
            return _yieldFrame < host.Clock.FrameCount;
        if (_yieldFrame == host.Clock.FrameCount && (_wait is null))
            return false;
        return _wait is null || _wait.IsOver(host);
    }

    /// <summary>Runs the task up to its next wait.</summary>
    public void Advance(Host host)
    {
        while (!Finished)
        {
            if (_stack.Count == 0)
            {
                Finished = true;
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"task of {Owner.GetType().Name} on '{Owner.SceneObject.Path}' failed: {e}");
                // An exception in a nested iterator ends the whole task; the outer iterators get
                // no chance to catch it.
                Stop();
                if (host.RethrowComponentErrors)
                    throw;
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    // The loop goes on with the nested iterator at once, so entering or leaving
                    // one costs no frame.
                    _stack.Push(nested);
                    continue;
                case TaskWait w:
                    _wait = w;
                    w.Begin(host);
                    break;
                case TaskHandle h:
                    // Also over when the other task fails or is stopped, so the waiter cannot tell
                    // these from success.
                    _wait = new WaitUntil(() => !h.IsRunning);
                    break;
                default:
                    _wait = null;
                    break;
            }
            _yieldFrame = host.Clock.FrameCount;
            return;
        }
    }
}
