namespace Quillon.Player.Commands.Experimental;

/// <summary>Moves the text box to a left margin.</summary>
public class TextBoxLeftMargin : Command
{
    public float value;
}
