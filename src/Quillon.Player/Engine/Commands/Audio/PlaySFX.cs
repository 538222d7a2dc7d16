namespace Quillon.Player.Commands.Audio;

/// <summary>Plays a one-shot sound effect.</summary>
public class PlaySFX : PlayCommand
{
}
