using System.Numerics;

namespace Quillon.Player;

/// <summary>Tells the engine whether a screen point lies over an element of the UI layer; such taps never reach the story.</summary>
public interface IUIPointerTest
{
    /// <summary>True when the point (pixels, origin bottom-left) is over a UI element that takes the pointer.</summary>
    bool IsPointerOverUI(Vector2 screenPoint);
}
