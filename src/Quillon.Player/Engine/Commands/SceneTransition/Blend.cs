namespace Quillon.Player.Commands.SceneTransition;

/// <summary>Cross-fades the old picture into the new one.</summary>
public class Blend : TransitionCommand
{
}
