namespace Quillon.Player.Commands.Audio;

/// <summary>Plays an ambient loop.</summary>
public class PlayAmbient : PlayCommand
{
    public float fadeTime;
}
