using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Desktop.Scripting;

/// <summary>
/// Plays an input script as the host's input: each frame it emits the actions that are due, holds on waits
/// (and taps, until their text shows), and after the frame writes the dumps and screenshots that were due.
/// A wait that outlasts the timeout stops the run with <see cref="Failure"/> set.
/// </summary>
public sealed class ScriptRunner : IInputSource
{
    private readonly IReadOnlyList<ScriptAction> _actions;
    private readonly string _name;
    private readonly int _timeoutFrames;
    private readonly Func<bool> _isIdle;
    private readonly Queue<Func<InputFrame>> _followUps = new();
    private readonly List<ScriptAction> _outputsDue = new();
    private int _next;
    private long _lastActionFrame;
    private long _waitingSince = -1;
    private Vector2 _position;
    private bool _held;

    /// <param name="isIdle">Whether the application waits for the user (the "idle" action holds until it does).</param>
    public ScriptRunner(IReadOnlyList<ScriptAction> actions, string name, int timeoutFrames, Func<bool>? isIdle = null)
    {
        _isIdle = isIdle ?? (() => true);
        _actions = actions;
        _name = name;
        _timeoutFrames = timeoutFrames;
    }

    /// <summary>Frames read so far: the number of the frame being run.</summary>
    public long Frame { get; private set; }

    /// <summary>Every action has run and its input frames are spent.</summary>
    public bool Done => _next >= _actions.Count && _followUps.Count == 0 && _outputsDue.Count == 0;

    /// <summary>A wait or tap is holding the script.</summary>
    public bool Waiting => _waitingSince >= 0;

    /// <summary>Why the run must stop (a wait ran out), naming the line; null while all is well.</summary>
    public string? Failure { get; private set; }

    public InputFrame ReadFrame(Host host)
    {
        Frame++;
        if (_followUps.Count > 0)
            return _followUps.Dequeue()();
        var ui = UiSystem.For(host);
        while (_next < _actions.Count && Failure is null)
        {
            var a = _actions[_next];
            var due = a.Relative ? _lastActionFrame + a.Frame : a.Frame;
            if (Frame < due)
                break;
            switch (a.Verb)
            {
                case ScriptVerb.Dump or ScriptVerb.Screenshot:
                    // Written after this frame, which takes no further action: they show what came before.
                    _outputsDue.Add(a);
                    Complete();
                    return Idle();
                case ScriptVerb.Wait:
                    if (!Holds(a, () => UiVisibleTree.Shows(UiVisibleTree.Elements(ui), a.Text), $"waited {_timeoutFrames} frames for \"{a.Text}\" to show"))
                        return Idle();
                    continue;
                case ScriptVerb.WaitFile:
                    if (!Holds(a, () => File.Exists(a.Text), $"waited {_timeoutFrames} frames for the file {a.Text}"))
                        return Idle();
                    continue;
                case ScriptVerb.Idle:
                    if (!Holds(a, _isIdle, $"waited {_timeoutFrames} frames for the story to wait for input"))
                        return Idle();
                    continue;
                case ScriptVerb.Tap:
                    UiElement? target = null;
                    if (!Holds(a, () => (target = UiVisibleTree.FindTapTarget(ui, UiVisibleTree.Elements(ui), a.Text)) != null,
                            $"waited {_timeoutFrames} frames for an element to tap showing \"{a.Text}\""))
                        return Idle();
                    var centre = ToScreen(ui, target!.Centre);
                    _followUps.Enqueue(() => Pointer(centre, release: true));
                    return Pointer(centre, press: true);
                case ScriptVerb.Text:
                    if (!Holds(a, () => ui.Focused != null, $"waited {_timeoutFrames} frames for an input field to take the text"))
                        return Idle();
                    return new InputFrame { PointerPosition = _position, PointerHeld = _held, TypedText = a.Text };
                case ScriptVerb.Key:
                    Complete();
                    return new InputFrame { PointerPosition = _position, PointerHeld = _held, KeysPressed = [a.Key], KeysHeld = [a.Key] };
                default:
                    Complete();
                    var p = ToScreen(ui, a.Point);
                    if (a.Verb == ScriptVerb.Click)
                    {
                        _followUps.Enqueue(() => Pointer(p, release: true));
                        return Pointer(p, press: true);
                    }
                    return Pointer(p, press: a.Verb == ScriptVerb.Down, release: a.Verb == ScriptVerb.Up);
            }
        }
        return Idle();
    }

    // True when the condition holds (the action is then done); false while it is waited for.
    private bool Holds(ScriptAction a, Func<bool> condition, string timeout)
    {
        if (condition())
        {
            Complete();
            return true;
        }
        if (_waitingSince < 0)
            _waitingSince = Frame;
        if (Frame - _waitingSince >= _timeoutFrames)
            Failure = $"{_name} line {a.Line}: {timeout}";
        return false;
    }

    private void Complete()
    {
        _next++;
        _lastActionFrame = Frame;
        _waitingSince = -1;
    }

    private InputFrame Idle() => new() { PointerPosition = _position, PointerHeld = _held };

    private InputFrame Pointer(Vector2 screen, bool press = false, bool release = false)
    {
        _position = screen;
        var pressed = press && !_held;
        var released = release && (_held || press);
        if (press)
            _held = true;
        if (release)
            _held = false;
        return new InputFrame { PointerPosition = screen, PointerHeld = _held, PointerPressed = pressed, PointerReleased = released };
    }

    // Canvas units with the origin top left to window pixels with the origin bottom left.
    private static Vector2 ToScreen(UiSystem ui, Vector2 topLeft)
    {
        var height = UiSystem.CanvasSizeFor(ui.Host.ScreenWidth, ui.Host.ScreenHeight).Y;
        return ui.CanvasToScreen(new Vector2(topLeft.X, height - topLeft.Y));
    }

    /// <summary>Runs the dumps and screenshots due on the frame just run; screenshot may be null (no window).</summary>
    public void AfterFrame(UiSystem ui, Action<string>? screenshot)
    {
        foreach (var a in _outputsDue)
        {
            if (a.Verb == ScriptVerb.Dump)
                WriteDump(ui, a.Text);
            else if (screenshot is null)
                Failure ??= $"{_name} line {a.Line}: a screenshot needs the window (leave out --headless)";
            else
                screenshot(a.Text);
        }
        _outputsDue.Clear();
    }

    /// <summary>Writes the visible UI tree to a file, creating its folder.</summary>
    public static void WriteDump(UiSystem ui, string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            Directory.CreateDirectory(dir);
        File.WriteAllText(full, UiVisibleTree.Format(UiVisibleTree.Elements(ui)));
    }
}
