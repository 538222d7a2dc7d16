using Quillon.Platform.Rendering;

namespace Quillon.Platform;

/// <summary>A host without a window: fixed frame time, scripted input, stepped by tests or scripted runs.</summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(int screenWidth = 540, int screenHeight = 960)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        RethrowComponentErrors = true;
        Backend = new HeadlessBackend();
        Renderer = new SceneRenderer(Backend);
    }

    /// <summary>The recording backend the frames are drawn with.</summary>
    public HeadlessBackend Backend { get; }

    /// <summary>Seconds each frame advances; 1/30 unless a test sets another.</summary>
    public double FrameTime { get; set; } = 1.0 / 30.0;

    /// <summary>The scripted input tests queue events on.</summary>
    public ScriptedInput Script { get; } = new();

    public override IInputSource InputSource => Script;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Runs this many frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            RunFrame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Like <see cref="RunUntil"/> but for work on other threads (HTTP, disk): waits briefly between frames.</summary>
    public bool RunUntilWithIo(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
                return true;
            RunFrame(FrameTime);
            if (MainThread.Pending == 0)
                Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Pause or resume as the operating system would.</summary>
    public void SimulatePause(bool paused) => SetPaused(paused);

    /// <summary>Simulates the window's close button.</summary>
    public void SimulateClose() => RaiseCloseRequested();
}
