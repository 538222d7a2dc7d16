namespace Quillon.Player.Commands;

/// <summary>Jumps to nextID when its condition holds, else to elseID.</summary>
public class Condition : Command
{
    public string? condition;
    public string? nextID;
    public string? elseID;
}
