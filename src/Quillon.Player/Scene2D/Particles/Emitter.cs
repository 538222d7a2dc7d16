/*
 * Runs one emitter record. Effect calls Start before adding the emitter to its elements, then
 * Update on each pass. Update advances the clock, ends a finite emitter once its duration is over,
 * fires the waves that are due and passes position and rotation on to the children. The effect
 * updates those children itself, as elements of its own.
 */
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>Places waves of particles on its shape while it runs, and carries the effects started with it.</summary>
public sealed class Emitter : BaseEffect
{
    /// <summary>Shortest gap between waves; a bundle's zero or negative interval would otherwise never let an update end.</summary>
    public const float MinSpawnInterval = 0.001f;

    private readonly IRandomSource _random;
    private readonly Func<int, bool> _hasRoom;

    internal Emitter(BundleData.Emitter record, ISprite? sprite, IRandomSource random, Func<int, bool> hasRoom)
    {
        Record = record;
        Sprite = sprite;
        Shape = EmitterShape.For(record.Core, random);
        Rotation = record.Rotation;
        _random = random;
        _hasRoom = hasRoom;
    }

    public BundleData.Emitter Record { get; }

    public EmitterShape? Shape { get; }

    public ISprite? Sprite { get; }

    public float Elapsed { get; private set; }

    public float NextSpawnTime { get; private set; }

    public List<BaseEffect> Children { get; } = new();

    public override void Start(Spawner spawner)
    {
        foreach (var entry in Record.Childs)
        {
            var child = spawner(entry);
            if (child is null)
                continue;
            child.Position = Position;
            // The spawner has already stored InitialRotation, so this turn stays out of it and
            // Update can add the current rotation without counting it twice.
            if (entry.AdoptRotation)
                child.Rotation += Rotation;
            Children.Add(child);
        }
    }

    public override void Update(float dt, List<Particle> particles, Spawner spawner)
    {
        Elapsed += dt;
        if (!Record.Infinite)
        {
            // A burst waits for time to pass, so an update by 0 (after a jump) does not fire it twice.
            if (Record.Duration < 0.001f && !Finished && Elapsed > 0)
                Wave(0, particles, spawner);
            if (Elapsed > Record.Duration)
            {
                Finished = true;
                return;
            }
        }
        Rotation += dt * 60 * Record.AutoRotation;
        while (Elapsed > NextSpawnTime)
        {
            // Passes on how late the wave is, so a long update still spreads particles out: at 0.5
            // seconds with gaps of 0.2, the first waves are advanced by 0.5, 0.3 and 0.1.
            Wave(Elapsed - NextSpawnTime, particles, spawner);
            NextSpawnTime += MathF.Max(MinSpawnInterval, _random.Range(Record.SpawnFrequencyMin, Record.SpawnFrequencyMax));
        }
        foreach (var child in Children)
        {
            child.Position = Position;
            if (child.FollowsRotation)
                child.Rotation = child.InitialRotation + Rotation;
        }
    }

    private void Wave(float extra, List<Particle> particles, Spawner spawner)
    {
        if (Sprite is null || Shape is null)
            return;
        var min = Record.SpawnCountMin;
        var max = Record.SpawnCountMax;
        var count = max > min ? _random.Next(min, max) : min;
        Shape.Prepare(count);
        // Room is checked for each particle, so a wave may stop partway at the effect's limit.
        for (var i = 0; i < count && _hasRoom(particles.Count); i++)
        {
            var p = new Particle(Record, Sprite);
            Shape.Place(this, p);
            p.Start(spawner, _random);
            p.Update(extra, spawner);
            particles.Add(p);
        }
    }
}
