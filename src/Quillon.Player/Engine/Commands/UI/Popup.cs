namespace Quillon.Player.Commands.UI;

/// <summary>A dialog with a title, a text and one button.</summary>
public class Popup : InputCommand
{
    public string? title;
    public string? text;
}
