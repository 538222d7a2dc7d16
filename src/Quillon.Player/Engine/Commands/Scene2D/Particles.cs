namespace Quillon.Player.Commands.Scene2D;

/// <summary>Starts a particle effect on a layer.</summary>
public class Particles : Command
{
    public string? path;
    public string? atlasPath;
    public string? emitter;
    public string? layer;
    public float x;
    public float y;
    public float scale = 1f;
    public float rotation;
}
