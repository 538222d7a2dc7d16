namespace Quillon.Player.Commands.Scene2D;

/// <summary>Mirrors an object horizontally.</summary>
public class FlipObject : Command
{
    public string? objectID;
}
