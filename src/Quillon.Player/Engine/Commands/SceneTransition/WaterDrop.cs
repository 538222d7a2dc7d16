namespace Quillon.Player.Commands.SceneTransition;

/// <summary>Ripples from the old picture into the new one.</summary>
public class WaterDrop : TransitionCommand
{
}
