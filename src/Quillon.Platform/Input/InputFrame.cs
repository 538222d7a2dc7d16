using System.Numerics;

namespace Quillon.Platform;

/// <summary>
/// Everything the user did since the previous frame. Pointer positions are in engine convention:
/// pixels of the window, origin bottom-left, y up.
/// </summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new();

    public Vector2 PointerPosition { get; init; }

    /// <summary>The pointer button (or touch) is held.</summary>
    public bool PointerHeld { get; init; }

    /// <summary>The pointer went down during this frame.</summary>
    public bool PointerPressed { get; init; }

    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerReleased { get; init; }

    /// <summary>Scroll wheel movement, positive is up.</summary>
    public float Wheel { get; init; }

    public IReadOnlyList<Key> KeysPressed { get; init; } = Array.Empty<Key>();

    public IReadOnlyCollection<Key> KeysHeld { get; init; } = Array.Empty<Key>();

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; init; } = "";

    /// <summary>Text pasted this frame (the paste shortcut), already read from the clipboard.</summary>
    public string? Pasted { get; init; }

    public bool WasPressed(Key key) => KeysPressed.Contains(key);

    public bool IsHeld(Key key) => KeysHeld.Contains(key);

    /// <summary>The back key (Escape on the desktop) was pressed.</summary>
    public bool Back => WasPressed(Key.Escape);
}
