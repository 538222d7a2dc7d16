namespace Quillon.Player.Commands;

/// <summary>Runs a statement over the story variables once per preparation of its state.</summary>
public class Expression : Command
{
    public string? expression;
}
