/*
 * Carries a tint for listed layers; omitted colour and saturation stay 1, time 0.
 */
namespace Quillon.Player.Commands.Scene2D;

/// <summary>Tints the given layers.</summary>
public class CameraColor : Command
{
    public List<string>? layers;
    public float r = 1f;
    public float g = 1f;
    public float b = 1f;
    public float saturation = 1f;
    public float time;
}
