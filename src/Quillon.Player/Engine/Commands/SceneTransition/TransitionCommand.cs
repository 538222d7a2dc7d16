namespace Quillon.Player.Commands.SceneTransition;

/// <summary>Base of the full-screen transitions.</summary>
public class TransitionCommand : Command
{
    public float time;
    public Animator.Easing easing;
}
