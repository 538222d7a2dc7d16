using Quillon.Platform.Audio;

namespace Quillon.Platform;

/// <summary>
/// Owns the object tree, clock, main-thread queue, tasks, input and drawing, and runs frames in a fixed order.
/// The window host and the headless host derive from it.
/// </summary>
public abstract class Host : IDisposable
{
    [ThreadStatic]
    private static Host? _current;

    private readonly List<Action> _layoutPasses = new();
    private readonly List<Action> _afterUpdate = new();
    private readonly List<Action> _inputPasses = new();

    protected Host()
    {
        World = new World(this);
        Scheduler = new FrameTaskScheduler(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>The host whose frames run on this thread.</summary>
    public static Host? Current => _current;

    public static Host RequireCurrent() =>
        _current ?? throw new InvalidOperationException(
            "no host on this thread: scene objects, tasks and the main-thread queue belong to the thread that runs the frames; create a HeadlessHost (tests) or post to MainThread.Queue from other threads");

    public World World { get; }

    public FrameClock Clock { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public FrameTaskScheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    /// <summary>Sources, mixer and output; silent until the window host opens a sound card.</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>Input of the frame being run.</summary>
    public InputFrame Input { get; private set; } = InputFrame.Empty;

    public abstract IInputSource InputSource { get; }

    /// <summary>Replaces the host's own input when set (scripted runs of the window host).</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>Draws the frame; null draws nothing.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; protected set; } = 540;

    public int ScreenHeight { get; protected set; } = 960;

    /// <summary>Frames per second the loop aims at.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>-1: don't wait for the display's refresh; the loop paces frames itself.</summary>
    public int VSyncCount { get; set; } = -1;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Rethrow exceptions of components and tasks instead of only logging them (tests).</summary>
    public bool RethrowComponentErrors { get; set; }

    internal int OwnerThreadId { get; private set; }

    /// <summary>Called once per frame right after input is read, before tasks and updates (UI events register here).</summary>
    public void AddInputPass(Action pass) => _inputPasses.Add(pass);

    /// <summary>Called once per frame after the component updates (UI layout registers here).</summary>
    public void AddLayoutPass(Action pass) => _layoutPasses.Add(pass);

    /// <summary>Called once per frame after updates and before layout.</summary>
    public void AddLateUpdate(Action action) => _afterUpdate.Add(action);

    public void RemoveLateUpdate(Action action) => _afterUpdate.Remove(action);

    /// <summary>Raised when the window asks to close; default quits.</summary>
    public event Action? CloseRequested;

    public void MakeCurrent()
    {
        _current = this;
        OwnerThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Runs one frame with the given real time since the previous one.</summary>
    public void RunFrame(double realDelta)
    {
        if (_current != this)
            MakeCurrent();
        else if (OwnerThreadId != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException("frames of a host must run on the thread that created it");
        Clock.Advance(realDelta);
        MainThread.Drain();
        Input = (InputOverride ?? InputSource).ReadFrame(this);
        foreach (var p in _inputPasses.ToArray())
            p();
        Scheduler.Step(endOfFrame: false);
        World.UpdateComponents();
        foreach (var a in _afterUpdate.ToArray())
            a();
        Audio.Advance(Clock.RealDeltaTime);
        foreach (var p in _layoutPasses.ToArray())
            p();
        Renderer?.RenderFrame(this);
        Scheduler.Step(endOfFrame: true);
        World.FlushDestroys();
    }

    /// <summary>Sends the pause or resume notification to every active component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        World.NotifyPause(paused);
    }

    public void Quit() => QuitRequested = true;

    protected void RaiseCloseRequested()
    {
        if (CloseRequested is null)
            Quit();
        else
            CloseRequested();
    }

    public virtual void Dispose()
    {
        World.Clear();
        Audio.Dispose();
        if (_current == this)
            _current = null;
        GC.SuppressFinalize(this);
    }
}
