using System.Diagnostics;
using Quillon.Platform.Rendering;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>
/// The window host: a resizable window (portrait 540 x 960 by default), frames paced by the loop at the target
/// rate, pause while minimised or after losing focus, and the close button raising the close request
/// (Escape is the back key and never closes).
/// </summary>
public sealed class RaylibHost : Host
{
    private readonly WindowInput _input = new();
    private bool _closeRaised;
    private bool _wasFocused;
    private int _appliedVSync = int.MinValue;

    public RaylibHost(int width = 540, int height = 960, string title = "Quillon", bool hidden = false)
    {
        SoftwareRasterThreads.Limit();
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (hidden)
            flags |= Rl.ConfigFlags.HiddenWindow;
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(width, height, title);
        // A busy X server may refuse a connection for a moment (several windows opening at once): try again.
        for (var attempt = 1; attempt < 5 && !Rl.Raylib.IsWindowReady(); attempt++)
        {
            Thread.Sleep(200 * attempt);
            Rl.Raylib.SetConfigFlags(flags);
            Rl.Raylib.InitWindow(width, height, title);
        }
        if (!Rl.Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened: is a display available (DISPLAY set, or Xvfb running)?");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(180, 320);
        ScreenWidth = width;
        ScreenHeight = height;
        Backend = new RaylibBackend();
        Renderer = new SceneRenderer(Backend);
        if (RaylibAudioOutput.TryOpen() is { } audio)
            Audio.UseOutput(audio);
        UI.UiSystem.For(this).Clipboard = new RaylibClipboard();
    }

    public RaylibBackend Backend { get; }

    public override IInputSource InputSource => _input;

    /// <summary>
    /// Seconds each frame advances whatever the clock says, for checks of a given moment of motion that must not
    /// depend on how busy the machine is; null (the default) advances by the time frames really take.
    /// </summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>Frames run so far by <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs frames until quit (or until maxFrames, when positive). afterFrame runs after each frame is drawn and
    /// before it is shown, so it can read the frame's pixels.
    /// </summary>
    public void Run(int maxFrames = 0, Action<long>? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var previous = clock.Elapsed.TotalSeconds;
        var next = previous;
        while (!QuitRequested)
        {
            if (Rl.Raylib.WindowShouldClose())
            {
                if (!_closeRaised)
                {
                    _closeRaised = true;
                    RaiseCloseRequested();
                }
                if (QuitRequested)
                    break;
            }
            ApplyVSync();
            UpdatePause();
            ScreenWidth = Math.Max(1, Rl.Raylib.GetScreenWidth());
            ScreenHeight = Math.Max(1, Rl.Raylib.GetScreenHeight());

            var now = clock.Elapsed.TotalSeconds;
            var delta = now - previous;
            previous = now;
            Rl.Raylib.BeginDrawing();
            if (FramesRun == 0)
                RunFirstFrame();
            else
                RunFrame(FixedFrameTime ?? delta);
            FramesRun++;
            if (FramesRun == 1)
                _firstFrameEnd = clock.Elapsed.TotalSeconds;
            afterFrame?.Invoke(FramesRun);
            Rl.Raylib.EndDrawing();
            if (maxFrames > 0 && FramesRun >= maxFrames)
                break;

            // The first frame often only shows that the window is there; the next one starts at once.
            if (FramesRun == 1)
            {
                next = clock.Elapsed.TotalSeconds;
                continue;
            }
            // Pace the loop ourselves: the vsync count -1 means the display's refresh is not waited for.
            var period = 1.0 / Math.Max(1, TargetFrameRate);
            next += period;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait < -period)
                next = clock.Elapsed.TotalSeconds;
            else if (wait > 0)
            {
                if (wait > 0.002 && MainThread.WaitForWake(TimeSpan.FromSeconds(wait - 0.001)))
                {
                    // an answer the application waits on came in: its frame starts now, and the beat from there
                    next = clock.Elapsed.TotalSeconds;
                    continue;
                }
                FrameWait.Until(clock, next);
            }
        }
        // The pacing record of a run: frames after the first, over the time they took.
        var seconds = clock.Elapsed.TotalSeconds - _firstFrameEnd;
        if (FramesRun > 1 && seconds > 0)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: {FramesRun} frames, {(FramesRun - 1) / seconds:F1} frames per second after the first (target {TargetFrameRate})"));
    }

    private double _firstFrameEnd;

    // The first frame mostly shows that the window is there. Drawn straight into the window it needs none of
    // the kept frame's copy, whose shaders the software rasteriser compiles on their first use (some 40 ms):
    // the frames after it, while the application starts, pay for that.
    private void RunFirstFrame()
    {
        var kept = Renderer as SceneRenderer;
        var retain = kept?.RetainFrames ?? false;
        if (kept != null)
            kept.RetainFrames = false;
        try
        {
            RunFrame(FixedFrameTime ?? 1.0 / Math.Max(1, TargetFrameRate));
        }
        finally
        {
            if (kept != null)
                kept.RetainFrames = retain;
        }
    }

    /// <summary>Writes what has been drawn this frame to a PNG file (call from the afterFrame callback).</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            if (!Rl.Raylib.ExportImage(image, full))
                throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    private void ApplyVSync()
    {
        if (_appliedVSync == VSyncCount)
            return;
        _appliedVSync = VSyncCount;
        if (VSyncCount > 0)
            Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
        else
            Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
    }

    // A window that never had focus (no window manager, as under Xvfb) is not paused; one that loses it is.
    private void UpdatePause()
    {
        var focused = Rl.Raylib.IsWindowFocused();
        if (focused)
            _wasFocused = true;
        SetPaused(Rl.Raylib.IsWindowMinimized() || (_wasFocused && !focused));
    }

    public override void Dispose()
    {
        base.Dispose();
        Backend.Dispose();
        Rl.Raylib.CloseWindow();
    }
}
