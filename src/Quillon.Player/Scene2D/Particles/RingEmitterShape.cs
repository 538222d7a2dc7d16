using System.Numerics;
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>Particles on a circle's edge, at random or evenly spaced over an arc.</summary>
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
