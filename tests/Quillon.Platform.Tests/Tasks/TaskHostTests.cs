/*
 * Exercises the frame-driven task system: iterators that yield waits, the runner object that
 * carries them, and work posted from other threads. Each test creates a HeadlessHost first,
 * because TaskHost and MainThread are static entry points that serve the current host, and then
 * advances time only through Step. Most tests run the Record iterator and compare its log with the
 * expected order of resumptions.
 */
using System.Collections;
using Quillon.Platform;

namespace Quillon.Platform.Tests.Tasks;

public class TaskHostTests
{
    /// <summary>
    /// An iterator's body does not run until it is first advanced, so "start" in the log proves
    /// that the scheduler has begun the task. Each further entry marks a wait that has ended.
    /// </summary>
    private static IEnumerator Record(List<string> log, params TaskWait?[] waits)
    {
        log.Add("start");
        foreach (var w in waits)
        {
            yield return w;
            log.Add("after " + (w?.GetType().Name ?? "null"));
        }
        log.Add("end");
    }

    /// <summary>
    /// Frame time adds up until it reaches the wait: at 1/30 s, two frames give 0.067 s, short of
    /// 0.09, so the third completes it. A wait of zero still takes one frame.
    /// </summary>
    [Theory]
    // frame time, wait seconds, frames until it completes
    [InlineData(1.0 / 30, 0.1, 3)]
    [InlineData(1.0 / 30, 0.09, 3)]
    [InlineData(1.0 / 30, 0.034, 2)]
    [InlineData(0.2, 0.4, 2)]
    [InlineData(0.1, 0.0, 1)]
    public void WaitSecondsCompletesOnFirstFrameReachingTheWait(double frame, double wait, int expectedFrames)
    {
        using var host = new HeadlessHost { FrameTime = frame };
        var done = false;
        TaskHost.Start(Wait(wait, () => done = true));
        var frames = 0;
        // The limit of 100 frames turns a wait that never ends into a failed assertion instead of
        // a hanging test.
        while (!done && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    private static IEnumerator Wait(double s, Action then)
    {
        yield return new WaitSeconds(s);
        then();
    }

    [Fact]
    public void TaskRunsToFirstWaitAtOnceThenOneStepPerFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var h = TaskHost.Start(Record(log, null, new WaitFrames(2), WaitEndOfFrame.Instance));
        Assert.Equal(new[] { "start" }, log);
        host.Step();
        Assert.Equal(new[] { "start", "after null" }, log);
        host.Step();
        // This is the first of the two frames that WaitFrames(2) counts, so nothing is logged.
        Assert.Equal(2, log.Count);
        host.Step();
        // WaitFrames(2) is over on the second frame after it; the end-of-frame wait resumes in that same frame
        Assert.Equal(new[] { "start", "after null", "after WaitFrames", "after WaitEndOfFrame", "end" }, log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void NestedRoutinesRunInline()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            // The cast matters: a bare null would be passed as the params array itself and the
            // foreach in Record would throw, whereas this gives an array with one null wait. The
            // yielded iterator runs to its end before the outer one goes on.
            yield return Record(log, (TaskWait?)null);
            log.Add("outer end");
        }
        TaskHost.Start(Outer());
        host.Step(2);
        Assert.Equal(new[] { "outer", "start", "after null", "end", "outer end" }, log);
    }

    [Fact]
    public void StopBeforeAnyStartCreatesTheRunnerOnly()
    {
        using var host = new HeadlessHost();
        Assert.Empty(host.World.Roots);
        // Even stopping nothing brings the runner object into the world, but schedules no task.
        TaskHost.Stop(null);
        var runner = Assert.Single(host.World.Roots);
        Assert.Equal("", runner.Name);
        Assert.NotNull(runner.GetComponent<TaskHost.Runner>());
        Assert.Equal(0, host.Scheduler.RunningCount);
    }

    [Fact]
    public void StoppedAndEndedTasksIgnoreStop()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var h = TaskHost.Start(Record(log, null, null));
        TaskHost.Stop(h);
        host.Step(3);
        Assert.Equal(new[] { "start" }, log);
        // Stopping a handle whose task is already stopped must be harmless.
        TaskHost.Stop(h);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void TasksOfADestroyedRunnerAreGoneAndANewRunnerServesTheNextStart()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var h = TaskHost.Start(Record(log, null, null));
        var first = TaskHost.RunnerObject!;
        // The running task belongs to this object and ends with it, before its first wait is over.
        // The next Start must notice the loss and create another runner.
        SceneObject.Destroy(first);
        host.Step(3);
        Assert.Equal(new[] { "start" }, log);
        Assert.False(h.IsRunning);

        var log2 = new List<string>();
        TaskHost.Start(Record(log2, (TaskWait?)null));
        Assert.NotSame(first, TaskHost.RunnerObject);
        host.Step();
        Assert.Equal(new[] { "start", "after null", "end" }, log2);
    }

    [Fact]
    public void ComponentTasksStopWhenTheComponentIsDisabled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("owner");
        var c = o.AddComponent<Probe>();
        var log = new List<string>();
        var h = c.StartTask(Record(log, null, null));
        o.SetActive(false);
        // Reactivating before any frame has passed shows that a task stopped by deactivation does
        // not resume.
        o.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "start" }, log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void PostedWorkRunsAtTheStartOfTheNextFrameUnlessCancelled()
    {
        using var host = new HeadlessHost();
        var ran = new List<int>();
        // The queue is fetched on the test's thread and handed to the worker through the closure.
        var queue = MainThread.Queue;
        var t = new Thread(() =>
        {
            queue.Post(() => ran.Add(1));
            queue.Post(() => ran.Add(2)).Cancel();
        });
        t.Start();
        // Joining makes sure both posts and the cancellation have happened, so the empty list
        // shows that posted work waits for a frame.
        t.Join();
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 1 }, ran);
    }

    [Fact]
    public void OnlyAPostThatWakesEndsTheWaitForTheNextFrameAndTheFrameClearsIt()
    {
        using var host = new HeadlessHost();
        var queue = MainThread.Queue;
        var ran = new List<int>();
        queue.Post(() => ran.Add(1));
        // A zero timeout only polls the signal: the plain Post above has queued work but not
        // raised it.
        Assert.False(queue.WaitForWake(TimeSpan.Zero));
        var t = new Thread(() =>
        {
            // The pause makes it likely that the main thread is already waiting when the wake
            // arrives. The 30 seconds below are only an upper limit.
            Thread.Sleep(50);
            queue.PostAndWake(() => ran.Add(2));
        });
        t.Start();
        Assert.True(queue.WaitForWake(TimeSpan.FromSeconds(30)));
        t.Join();
        host.Step();
        Assert.Equal(new[] { 1, 2 }, ran);
        // The frame ran both items in the order of posting and reset the signal; otherwise the
        // next wait would return at once.
        Assert.False(queue.WaitForWake(TimeSpan.Zero));
    }

    private sealed class Probe : Component
    {
    }
}
