namespace Quillon.Player.Commands.Scene2D;

/// <summary>Draws an object in front of the others of its layer.</summary>
public class PushObjectFront : Command
{
    public string? objectID;
}
