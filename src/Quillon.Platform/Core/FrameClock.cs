namespace Quillon.Platform;

/// <summary>Time as the frame loop sees it; it changes only when the host runs a frame.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame delta handed to the logic, so a stall does not jump the story.</summary>
    public const float MaxDelta = 0.25f;

    /// <summary>Frame time in seconds (capped).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Uncapped real time since the previous frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Sum of frame deltas since start, seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
            realDelta = 0;
        RealDeltaTime = (float)realDelta;
        DeltaTime = MathF.Min((float)realDelta, MaxDelta);
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }
}
