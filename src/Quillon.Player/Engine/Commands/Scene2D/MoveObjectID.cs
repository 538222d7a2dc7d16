namespace Quillon.Player.Commands.Scene2D;

/// <summary>Moves an object to another object or one of its anchors.</summary>
public class MoveObjectID : MoveObject
{
    public string? targetID;
    public string? anchor;
}
