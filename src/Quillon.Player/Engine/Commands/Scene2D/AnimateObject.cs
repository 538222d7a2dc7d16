namespace Quillon.Player.Commands.Scene2D;

/// <summary>Plays an animation on an object.</summary>
public class AnimateObject : Command
{
    public string? objectID;
    public string? animation;
    public float weight = 1f;
    public int track;
    public float time;
}
