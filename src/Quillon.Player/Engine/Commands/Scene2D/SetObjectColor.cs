/*
 * Carries a tint for one objectID, unlike CameraColor's layer list; unset channels stay 1.
 */
namespace Quillon.Player.Commands.Scene2D;

/// <summary>Tints an object.</summary>
public class SetObjectColor : Command
{
    public string? objectID;
    public float r = 1f;
    public float g = 1f;
    public float b = 1f;
    public float saturation = 1f;
    public float time;
}
