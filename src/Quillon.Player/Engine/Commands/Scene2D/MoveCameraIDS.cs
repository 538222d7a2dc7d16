namespace Quillon.Player.Commands.Scene2D;

/// <summary>Moves the camera to an object or anchor with a scale.</summary>
public class MoveCameraIDS : MoveCameraID
{
    public float scale = 1f;
}
