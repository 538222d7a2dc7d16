namespace Quillon.Player.Commands.UI;

/// <summary>Shows a line in the text box.</summary>
public class Text : Command
{
    public string? speaker;
    public string? text;
    public bool disableTyping;
}
