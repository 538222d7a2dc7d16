namespace Quillon.Player.Commands.Scene2D;

/// <summary>Takes an object off stage.</summary>
public class RemoveObject : Command
{
    public string? objectID;
}
