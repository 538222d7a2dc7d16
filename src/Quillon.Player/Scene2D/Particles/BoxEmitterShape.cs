/*
 * Gives each particle a random start inside a box centred on the emitter and turned with it.
 */
using System.Numerics;
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>Particles anywhere in a width x height box turned with the emitter.</summary>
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
        // Taking the angle before the turn and then adding the emitter's rotation points a radial
        // particle away from the centre.
        particle.Rotation = emitter.Rotation + (Params.Radial ? MathF.Atan2(y, x) : 0);
    }
}
