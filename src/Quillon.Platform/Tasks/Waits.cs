namespace Quillon.Platform;

/// <summary>Something a frame-stepped task can yield to wait on. Yielding null waits one frame.</summary>
public abstract class TaskWait
{
    internal abstract void Begin(Host host);

    internal abstract bool IsOver(Host host);
}

/// <summary>Waits until the frame clock has advanced by at least this many seconds.</summary>
public sealed class WaitSeconds(double seconds) : TaskWait
{
    private double _start;

    public double Seconds { get; } = seconds;

    internal override void Begin(Host host) => _start = host.Clock.Time;

    // A small tolerance so that 3 frames of 1/30 s complete a 0.1 s wait.
    internal override bool IsOver(Host host) => host.Clock.Time - _start >= Seconds - 1e-9;
}

/// <summary>Waits until real time has advanced by at least this many seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(double seconds) : TaskWait
{
    private double _start;

    public double Seconds { get; } = seconds;

    internal override void Begin(Host host) => _start = host.Clock.RealTime;

    internal override bool IsOver(Host host) => host.Clock.RealTime - _start >= Seconds - 1e-9;
}

/// <summary>Waits this many frames (1 = the next frame).</summary>
public sealed class WaitFrames(int frames) : TaskWait
{
    private long _start;

    public int Frames { get; } = frames;

    internal override void Begin(Host host) => _start = host.Clock.FrameCount;

    internal override bool IsOver(Host host) => host.Clock.FrameCount - _start >= Frames;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : TaskWait
{
    internal override void Begin(Host host) { }

    internal override bool IsOver(Host host) => condition();
}

/// <summary>Resumes after rendering, at the end of the current frame.</summary>
public sealed class WaitEndOfFrame : TaskWait
{
    public static readonly WaitEndOfFrame Instance = new();

    internal override void Begin(Host host) { }

    internal override bool IsOver(Host host) => true;
}
