namespace Quillon.Player.Commands.UI;

/// <summary>Waits for a tap, then continues at nextID.</summary>
public class WaitInput : InputCommand
{
    public string? nextID;
}
