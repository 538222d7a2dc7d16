namespace Quillon.Player.Commands.Scene2D;

/// <summary>Makes an object follow another object or anchor.</summary>
public class FollowObject : Command
{
    public string? objectID;
    public string? targetID;
    public string? anchor;
    public float time;
}
