namespace Quillon.Player.Commands.Scene2D;

/// <summary>Base of the object moves.</summary>
public abstract class MoveObject : Command
{
    public string? objectID;
    public float time;
    public Animator.Easing easing;
}
