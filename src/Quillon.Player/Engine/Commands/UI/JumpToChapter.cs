namespace Quillon.Player.Commands.UI;

/// <summary>Continues the story in another chapter.</summary>
public class JumpToChapter : InputCommand
{
    public string? chapterId;
}
