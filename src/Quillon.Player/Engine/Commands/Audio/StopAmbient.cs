namespace Quillon.Player.Commands.Audio;

/// <summary>Stops the ambient loop.</summary>
public class StopAmbient : Command
{
    public float fadeTime;
}
