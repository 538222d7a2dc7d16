namespace Quillon.Player.Commands.SceneTransition;

/// <summary>Fades through a colour.</summary>
public class Fade : TransitionCommand
{
    public float r;
    public float g;
    public float b;
}
