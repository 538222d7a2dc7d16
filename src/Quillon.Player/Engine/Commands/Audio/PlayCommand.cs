namespace Quillon.Player.Commands.Audio;

/// <summary>Base of the commands that name a clip.</summary>
public abstract class PlayCommand : Command
{
    public string? name;
}
