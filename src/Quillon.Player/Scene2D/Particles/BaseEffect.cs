using System.Numerics;

namespace Quillon.Player.Particles;

/// <summary>Starts the element a spawn entry names, or gives none; always the owning effect's <see cref="Effect.Spawn"/>.</summary>
public delegate BaseEffect? Spawner(BundleData.Spawn entry);

/// <summary>An element of a running effect: an emitter or a sequence.</summary>
public abstract class BaseEffect
{
    public Vector2 Position;

    /// <summary>Radians.</summary>
    public float Rotation;

    /// <summary>The rotation it had when spawned; a follower adds its spawner's rotation to it.</summary>
    public float InitialRotation;

    public bool Finished;

    /// <summary>Keeps turning with the emitter or particle that started it.</summary>
    public bool FollowsRotation;

    public abstract void Start(Spawner spawner);

    public abstract void Update(float dt, List<Particle> particles, Spawner spawner);
}
