namespace Quillon.Player.Commands.SceneTransition;

/// <summary>Reveals the new picture through a mask texture.</summary>
public class Mask : TransitionCommand
{
    public string? maskTexture;
    public float soft;
}
