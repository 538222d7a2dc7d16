using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Particles;

/// <summary>The documents and texture of one particle effect; spawns running effects by emitter name.</summary>
public sealed class Bundle
{
    private readonly IRandomSource? _random;

    public Bundle(BundleData bundleData, AtlasData atlasData, Texture texture, IRandomSource? random = null)
    {
        BundleData = bundleData;
        AtlasData = atlasData;
        Texture = texture;
        _random = random;
    }

    public BundleData BundleData { get; }

    public AtlasData AtlasData { get; }

    public Texture Texture { get; }

    /// <summary>Starts the first emitter of that name under <paramref name="parent"/>; none when the bundle has no such emitter.</summary>
    public Effect? Spawn(string? emitterName, SceneObject parent)
    {
        if (emitterName is null)
            return null;
        var record = BundleData.Emitters.FirstOrDefault(e => e.Name == emitterName);
        return record is null ? null : new Effect(record.Id, BundleData, AtlasData, Texture, parent, _random);
    }

    /// <summary>Destroys the texture.</summary>
    public void Destroy() => Texture.Destroy();
}
