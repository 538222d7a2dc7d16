namespace Quillon.Player.Commands.Scene2D;

/// <summary>Sets the variables an object's variant nodes read.</summary>
public class SetObjectVars : Command
{
    public string? objectID;
    public Dictionary<string, string> variables = new();
}
