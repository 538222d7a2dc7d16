using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>A pointer event: positions in canvas units (origin bottom-left, y up).</summary>
public sealed record PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, float Wheel = 0);
