namespace Quillon.Player.Commands.Scene2D;

/// <summary>Makes a tap on an object jump to nextID.</summary>
public class SetObjectClickable : Command
{
    public string? objectID;
    public string? nextID;
}
