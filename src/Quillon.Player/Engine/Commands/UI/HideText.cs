namespace Quillon.Player.Commands.UI;

/// <summary>Hides the text box.</summary>
public class HideText : Command
{
}
