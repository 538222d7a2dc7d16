/*
 * Starts particles at a random distance from the emitter, all round it or within a sector about
 * its rotation.
 */
using System.Numerics;
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>Particles inside a circle or a sector of it.</summary>
public sealed class CircleEmitterShape : EmitterShape
{
    public CircleEmitterShape(BundleData.Params parameters, IRandomSource random) : base(parameters, random)
    {
    }

    public override void Place(Emitter emitter, Particle particle)
    {
        var angle = Params.Angle;
        // The halving makes the angle the sector's full width: 1 gives offsets from -0.5 to 0.5
        // radians.
        var offset = MathF.Abs(angle) < 0.001f ? Random.Range(-MathF.PI, MathF.PI) : Random.Range(-angle, angle) * 0.5f;
        var a = emitter.Rotation + offset;
        particle.Position = emitter.Position;
        if (Params.Radius > 0.001f)
            particle.Position += Direction(a) * Random.Range(0, Params.Radius);
        particle.Rotation = Params.Radial ? a : emitter.Rotation;
    }
}
