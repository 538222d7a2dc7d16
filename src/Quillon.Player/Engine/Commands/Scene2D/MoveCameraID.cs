namespace Quillon.Player.Commands.Scene2D;

/// <summary>Moves the camera to an object or one of its anchors.</summary>
public class MoveCameraID : MoveCamera
{
    public string? targetID;
    public string? anchor;
}
