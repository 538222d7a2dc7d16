namespace Quillon.Player.Commands.Audio;

/// <summary>Stops every sound effect.</summary>
public class StopAllSFX : PlayCommand
{
}
