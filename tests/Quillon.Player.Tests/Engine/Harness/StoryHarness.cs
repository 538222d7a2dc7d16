using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>
/// A story engine on a headless host: steps frames with exact frame times, injects taps and keys, and
/// collects what the modules did in one transcript. One per test; disposing it restores the thread's statics.
/// </summary>
public sealed class StoryHarness : IDisposable
{
    private readonly ResourcesProvider? _previousProvider;
    private readonly IUIPointerTest? _previousPointerTest;

    public StoryHarness(int screenWidth = 540, int screenHeight = 960, double frameTime = 0.1)
    {
        Host = new HeadlessHost(screenWidth, screenHeight) { FrameTime = frameTime };
        _previousProvider = ResourcesProvider.provider;
        _previousPointerTest = Engine.UIPointerTest;
        ResourcesProvider.provider = Provider;
        Engine.UIPointerTest = null;
        Logs = Log.Capture();
        Root = new SceneObject("Story");
        Engine = Root.AddComponent<Engine>();
    }

    public HeadlessHost Host { get; }

    /// <summary>The object the engine and the module components live on.</summary>
    public SceneObject Root { get; }

    public Engine Engine { get; }

    /// <summary>The current resource provider while the harness lives.</summary>
    public HeldProvider Provider { get; } = new();

    /// <summary>Lines written to the application log since the harness was made.</summary>
    public RecordingLogSink Logs { get; }

    /// <summary>What every recording module and recorded event did, in order.</summary>
    public List<string> Transcript { get; } = new();

    /// <summary>Frames run so far.</summary>
    public long Frame => Host.Clock.FrameCount;

    /// <summary>Seconds each frame advances.</summary>
    public double FrameTime
    {
        get => Host.FrameTime;
        set => Host.FrameTime = value;
    }

    /// <summary>Adds a module component on its own child object; it registers itself when enabled.</summary>
    public T Add<T>() where T : Component, new()
    {
        var child = new SceneObject(typeof(T).Name, Root.World);
        child.SetParent(Root);
        return child.AddComponent<T>();
    }

    /// <summary>A recording module registered with the given order.</summary>
    public RecordingModule Record(string name = "rec", int order = 0)
    {
        var module = new RecordingModule(name, Transcript);
        Engine.RegisterModule(module, false, order);
        return module;
    }

    /// <summary>Adds a line to the transcript (from a test's own callbacks).</summary>
    public void Note(string line) => Transcript.Add(line);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds; fails the test when it does not within the bound.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 300, string? what = null)
    {
        if (!Host.RunUntil(condition, maxFrames))
            throw new Xunit.Sdk.XunitException($"not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    /// <summary>A tap (pointer down this frame, up the next) at a pixel, origin bottom-left, then runs both frames.</summary>
    public void Tap(float x = 10, float y = 10)
    {
        Host.Script.Tap(x, y);
        Host.Step(2);
    }

    /// <summary>A key press in the next frame, then runs it.</summary>
    public void PressKey(Key key)
    {
        Host.Script.PressKey(key);
        Host.Step();
    }

    /// <summary>Sets the chapter and loads its first state (or the given state or command) and runs the preparation's frames.</summary>
    public void Start(Chapter chapter, string? id = null, int frames = 2)
    {
        bool ready = false;
        Engine.SetChapter(chapter, () => Engine.Load(id, () => ready = true));
        StepUntil(() => ready, what: "load ready");
        Step(frames);
    }

    /// <summary>The transcript lines that start with the prefix.</summary>
    public IEnumerable<string> Lines(string prefix) => Transcript.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        ResourcesProvider.provider = _previousProvider;
        Engine.UIPointerTest = _previousPointerTest;
        Logs.Dispose();
        Engine.ClearThreadState();
    }
}
