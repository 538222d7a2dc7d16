namespace Quillon.Player.Commands.UI;

/// <summary>Ends the episode.</summary>
public class EpisodeEnd : InputCommand
{
}
