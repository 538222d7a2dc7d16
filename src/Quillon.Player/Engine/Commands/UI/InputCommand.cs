namespace Quillon.Player.Commands.UI;

/// <summary>Base of every command that waits for the user; it closes a text segment.</summary>
public abstract class InputCommand : Command
{
}
