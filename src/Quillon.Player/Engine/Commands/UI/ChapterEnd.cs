namespace Quillon.Player.Commands.UI;

/// <summary>Ends the chapter.</summary>
public class ChapterEnd : InputCommand
{
}
