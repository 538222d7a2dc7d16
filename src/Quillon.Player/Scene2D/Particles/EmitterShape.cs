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
