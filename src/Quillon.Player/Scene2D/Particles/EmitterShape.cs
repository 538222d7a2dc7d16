using System.Numerics;
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>Where an emitter puts new particles and which way they face.</summary>
public abstract class EmitterShape
{
    protected EmitterShape(BundleData.Params parameters, IRandomSource random)
    {
        Params = parameters;
        Random = random;
    }

    public BundleData.Params Params { get; }

    protected IRandomSource Random { get; }

    /// <summary>The shape for a core type ("box", "circle", "ring"); none for any other.</summary>
    public static EmitterShape? For(BundleData.Core core, IRandomSource random) => core.Type switch
    {
        "box" => new BoxEmitterShape(core.Params, random),
        "circle" => new CircleEmitterShape(core.Params, random),
        "ring" => new RingEmitterShape(core.Params, random),
        _ => null,
    };

    /// <summary>Called once per wave with the number of particles about to be placed.</summary>
    public virtual void Prepare(int count)
    {
    }

    public abstract void Place(Emitter emitter, Particle particle);

    protected static Vector2 Direction(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c, s);
    }
}

public sealed class BoxEmitterShape : EmitterShape
{
    public BoxEmitterShape(BundleData.Params parameters, IRandomSource random) : base(parameters, random)
    {
    }

    public override void Place(Emitter emitter, Particle particle)
    {
        var x = Random.Range(-Params.Width, Params.Width) * 0.5f;
        var y = Random.Range(-Params.Height, Params.Height) * 0.5f;
        var (s, c) = MathF.SinCos(emitter.Rotation);
        particle.Position = emitter.Position + new Vector2(x * c - y * s, x * s + y * c);
        particle.Rotation = emitter.Rotation + (Params.Radial ? MathF.Atan2(y, x) : 0);
    }
}

public sealed class CircleEmitterShape : EmitterShape
{
    public CircleEmitterShape(BundleData.Params parameters, IRandomSource random) : base(parameters, random)
    {
    }

    public override void Place(Emitter emitter, Particle particle)
    {
        var angle = Params.Angle;
        var offset = MathF.Abs(angle) < 0.001f ? Random.Range(-MathF.PI, MathF.PI) : Random.Range(-angle, angle) * 0.5f;
        var a = emitter.Rotation + offset;
        particle.Position = emitter.Position;
        if (Params.Radius > 0.001f)
            particle.Position += Direction(a) * Random.Range(0, Params.Radius);
        particle.Rotation = Params.Radial ? a : emitter.Rotation;
    }
}

public sealed class RingEmitterShape : EmitterShape
{
    public RingEmitterShape(BundleData.Params parameters, IRandomSource random) : base(parameters, random)
    {
    }

    /// <summary>Angle of the next evenly spaced particle.</summary>
    public float Current { get; private set; }

    public float Step { get; private set; }

    public override void Prepare(int count)
    {
        var angle = Params.Angle;
        if (2 * MathF.PI - angle < 0.1f)
        {
            // Closed: n points around, so the last does not land on the first.
            Current = angle;
            Step = count > 0 ? angle / count : 0;
        }
        else
        {
            // Open arc: both ends get a particle.
            Current = -angle / 2;
            Step = count > 1 ? angle / (count - 1) : 0;
        }
    }

    public override void Place(Emitter emitter, Particle particle)
    {
        float offset;
        if (Params.Uniform)
        {
            offset = Current;
            Current += Step;
        }
        else
        {
            offset = Random.Range(-Params.Angle, Params.Angle) * 0.5f;
        }
        var a = emitter.Rotation + offset;
        particle.Position = emitter.Position + Direction(a) * Params.Radius;
        particle.Rotation = Params.Radial ? a : emitter.Rotation;
    }
}
