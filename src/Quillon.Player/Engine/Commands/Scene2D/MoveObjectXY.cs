namespace Quillon.Player.Commands.Scene2D;

/// <summary>Moves an object to a position and scale.</summary>
public class MoveObjectXY : MoveObject
{
    public float x;
    public float y;
    public float scale = 1f;
}
