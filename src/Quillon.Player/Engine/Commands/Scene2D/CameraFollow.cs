namespace Quillon.Player.Commands.Scene2D;

/// <summary>Makes the camera follow an object or anchor.</summary>
public class CameraFollow : Command
{
    public string? targetID;
    public string? anchor;
    public float time;
}
