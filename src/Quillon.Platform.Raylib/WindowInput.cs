using System.Numerics;
using System.Text;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Reads the window's input once per frame into an input frame in engine convention: pointer in pixels with
/// the origin at the bottom-left and y up; keys; typed characters; the clipboard on the paste shortcut.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
    private static readonly Dictionary<Rl.KeyboardKey, Key> ToKey = BuildMap();

    /// <summary>A window point (origin top-left, y down) in engine convention.</summary>
    public static Vector2 ToEngine(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    public InputFrame ReadFrame(Host host)
    {
        var pos = ToEngine(Rl.Raylib.GetMousePosition(), host.ScreenHeight);
        var pressed = new List<Key>();
        for (var k = Rl.Raylib.GetKeyPressed(); k != 0; k = Rl.Raylib.GetKeyPressed())
        {
            if (ToKey.TryGetValue((Rl.KeyboardKey)k, out var key))
                pressed.Add(key);
        }
        var held = new List<Key>();
        foreach (var (rk, key) in ToKey)
        {
            if (Rl.Raylib.IsKeyDown(rk))
                held.Add(key);
        }
        var typed = new StringBuilder();
        for (var c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c != 0x7F && Rune.IsValid(c))
                typed.Append(new Rune(c).ToString());
        }
        string? pasted = null;
        var ctrl = held.Contains(Key.LeftControl) || held.Contains(Key.RightControl);
        if (ctrl && pressed.Contains(Key.V))
            pasted = Rl.Raylib.GetClipboardText_() ?? "";
        return new InputFrame
        {
            PointerPosition = pos,
            PointerHeld = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left),
            PointerPressed = Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left),
            PointerReleased = Rl.Raylib.IsMouseButtonReleased(Rl.MouseButton.Left),
            Wheel = Rl.Raylib.GetMouseWheelMove(),
            KeysPressed = pressed,
            KeysHeld = held,
            // Characters typed with Ctrl held are shortcuts, not text.
            TypedText = ctrl ? "" : typed.ToString(),
            Pasted = pasted,
        };
    }

    private static Dictionary<Rl.KeyboardKey, Key> BuildMap()
    {
        var map = new Dictionary<Rl.KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
                continue;
            var name = key.ToString();
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1]))
                name = DigitNames[name[1] - '0'];
            if (Enum.TryParse<Rl.KeyboardKey>(name, out var rk))
                map[rk] = key;
        }
        return map;
    }
}
