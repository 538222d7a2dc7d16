namespace Quillon.Player.Commands.Audio;

/// <summary>Plays a one-shot voice.</summary>
public class PlayVoice : PlayCommand
{
}
