using Quillon.Platform.UI;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>The desktop clipboard through the window library.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => Rl.Raylib.GetClipboardText_();

    public void SetText(string text) => Rl.Raylib.SetClipboardText(text);
}
