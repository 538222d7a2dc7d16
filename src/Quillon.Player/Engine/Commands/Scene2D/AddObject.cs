namespace Quillon.Player.Commands.Scene2D;

/// <summary>Puts an object built from a node description on stage.</summary>
public class AddObject : Command
{
    public string? objectID;
    public string? descriptionID;
    public string? condition;
}
