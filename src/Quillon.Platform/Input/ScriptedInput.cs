/*
 * Replays a script of user actions as input frames. The queueing methods add one closure per
 * frame, and each ReadFrame call runs the next one on a fresh Builder and turns the result into an
 * InputFrame. Pointer position and held state carry over between calls, so an empty queue yields
 * frames with the pointer where it was left.
 */
using System.Numerics;

namespace Quillon.Platform;

/// <summary>Input for the headless host: tests queue what the user does, one frame at a time.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<Builder>> _frames = new();
    private Vector2 _position;
    private bool _held;
    private readonly HashSet<Key> _keysHeld = new();

    /// <summary>Queues a press and, on the following frame, a release at the same point.</summary>
    public void Tap(float x, float y)
    {
        _frames.Enqueue(b => { b.Position = new Vector2(x, y); b.Press = true; });
        _frames.Enqueue(b => { b.Position = new Vector2(x, y); b.Release = true; });
    }

    public void Press(float x, float y) => _frames.Enqueue(b => { b.Position = new Vector2(x, y); b.Press = true; });

    public void Move(float x, float y) => _frames.Enqueue(b => b.Position = new Vector2(x, y));

    public void Release(float x, float y) => _frames.Enqueue(b => { b.Position = new Vector2(x, y); b.Release = true; });

    public void Wheel(float amount) => _frames.Enqueue(b => b.Wheel = amount);

    public void PressKey(Key key) => _frames.Enqueue(b => b.Keys.Add(key));

    public void Type(string text) => _frames.Enqueue(b => b.Text = text);

    public void Paste(string text) => _frames.Enqueue(b => b.Pasted = text);

    /// <summary>Queues a frame with no input, to space events out.</summary>
    public void Idle(int frames = 1)
    {
        // A pressed pointer stays held through these frames: Press, Idle(3), Release reports held
        // on four frames and released on the fifth.
        for (var i = 0; i < frames; i++)
            _frames.Enqueue(_ => { });
    }

    public int QueuedFrames => _frames.Count;

    public InputFrame ReadFrame(Host host)
    {
        var b = new Builder { Position = _position };
        if (_frames.Count > 0)
            _frames.Dequeue()(b);
        _position = b.Position;
        // Both edges compare with the held state of the previous frame, so they must be worked out
        // before _held is updated. Tap(10, 20) gives pressed and held, then released and not held;
        // a Press while already held isn't reported as a new one.
        var pressed = b.Press && !_held;
        var released = b.Release && (_held || b.Press);
        if (b.Press)
            _held = true;
        if (b.Release)
            _held = false;
        foreach (var k in b.Keys)
            _keysHeld.Add(k);
        var frame = new InputFrame
        {
            PointerPosition = _position,
            PointerHeld = _held,
            PointerPressed = pressed,
            PointerReleased = released,
            Wheel = b.Wheel,
            KeysPressed = b.Keys.ToArray(),
            KeysHeld = _keysHeld.ToArray(),
            TypedText = b.Text,
            Pasted = b.Pasted,
        };
        // A key counts as held only in the frame that presses it; the frame above keeps its own
        // array copy.
        _keysHeld.Clear();
        return frame;
    }

    private sealed class Builder
    {
        public Vector2 Position;
        public bool Press;
        public bool Release;
        public float Wheel;
        public readonly List<Key> Keys = new();
        public string Text = "";
        public string? Pasted;
    }
}
