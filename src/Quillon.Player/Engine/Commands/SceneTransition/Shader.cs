namespace Quillon.Player.Commands.SceneTransition;

/// <summary>A transition drawn by a named shader.</summary>
public class Shader : TransitionCommand
{
    public string? name;
}
