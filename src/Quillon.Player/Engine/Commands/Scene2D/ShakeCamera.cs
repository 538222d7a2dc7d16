namespace Quillon.Player.Commands.Scene2D;

/// <summary>Shakes the camera on the given layers.</summary>
public class ShakeCamera : Command
{
    public List<string>? layers;
    public float amountX;
    public float amountY;
    public float time;
}
