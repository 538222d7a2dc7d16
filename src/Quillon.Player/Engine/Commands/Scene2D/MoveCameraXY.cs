namespace Quillon.Player.Commands.Scene2D;

/// <summary>Moves the camera to a position and scale.</summary>
public class MoveCameraXY : MoveCamera
{
    public float x;
    public float y;
    public float scale = 1f;
}
