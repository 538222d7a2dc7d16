namespace Quillon.Player.Commands.Audio;

/// <summary>Plays a background-music loop.</summary>
public class PlayBGM : PlayCommand
{
    public float fadeTime;
}
