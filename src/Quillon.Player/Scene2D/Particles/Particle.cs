using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Particles;

/// <summary>One live particle: where and how it is drawn.</summary>
public sealed partial class Particle
{
    public Vector2 Position;
    public Vector2 Scale = Vector2.One;
    /// <summary>Radians.</summary>
    public float Rotation;
    public Color Color = Color.White;
    public bool Dead;
    /// <summary>Seconds since it started.</summary>
    public float Age;
    public ISprite? Sprite;
    /// <summary>The settings' blend mode: 0 draws normally, anything else adds.</summary>
    public int BlendMode;
}
