namespace Quillon.Player.Commands;

/// <summary>Jumps to a label or state when reached while playing.</summary>
public class Jump : Command
{
    public string? nextID;
}
