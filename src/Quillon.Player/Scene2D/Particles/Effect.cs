using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Particles;

/// <summary>
/// One running particle effect spawned from a <see cref="Bundle"/>: its emitters and sequences, its live particles
/// and the renderer on its container object "particles". It lives until <see cref="Destroy"/>.
/// </summary>
public sealed class Effect
{
    /// <summary>Live particles one effect may hold; waves stop adding past it.</summary>
    public const int MaxParticles = 50000;

    /// <summary>Live elements one effect may hold.</summary>
    public const int MaxElements = 5000;

    /// <summary>How deep emitters may start emitters while starting; a bundle whose emitter lists itself would never end.</summary>
    public const int MaxSpawnDepth = 16;

    private readonly IRandomSource _random;
    private readonly Spawner _spawner;
    private int _depth;
    private bool _warned;

    public Effect(int emitterId, BundleData bundleData, AtlasData atlas, Texture texture, SceneObject parent, IRandomSource? random = null)
    {
        BundleData = bundleData;
        Atlas = atlas;
        _random = random ?? SystemRandomSource.Current;
        _spawner = Spawn;
        Container = new SceneObject("particles", parent.World) { Layer = parent.Layer };
        Container.SetParent(parent);
        var renderer = Container.AddComponent<ShaderUniformRendrer>();
        renderer.Initialise(texture);
        Renderer = renderer;
        Spawn(new BundleData.Spawn { Type = 0, Id = emitterId, Scale = 1 });
    }

    public SceneObject Container { get; }

    public IRenderer Renderer { get; }

    public List<BaseEffect> Elements { get; } = new();

    public List<Particle> Particles { get; } = new();

    public BundleData BundleData { get; }

    public AtlasData Atlas { get; }

    /// <summary>While false, <see cref="Update"/> does nothing (the effect is hidden).</summary>
    public bool Updating { get; set; } = true;

    /// <summary>Advances elements, then particles, drops the finished ones and hands the rest to the renderer.</summary>
    public void Update(float dt)
    {
        if (!Updating)
            return;
        // By index: elements started during the pass run in it too.
        for (var i = 0; i < Elements.Count; i++)
            Elements[i].Update(dt, Particles, _spawner);
        for (var i = 0; i < Particles.Count; i++)
            Particles[i].Update(dt, _spawner);
        Elements.RemoveAll(e => e.Finished);
        Particles.RemoveAll(p => p.Dead);
        Renderer.UpdateParticles(Particles);
    }

    public void SetName(string name) => Container.Name = name;

    public void SetX(float x) => Container.Transform.LocalPosition = Container.Transform.LocalPosition with { X = x };

    public void SetY(float y) => Container.Transform.LocalPosition = Container.Transform.LocalPosition with { Y = y };

    public void SetDepth(float z) => Container.Transform.LocalPosition = Container.Transform.LocalPosition with { Z = z };

    public void SetScale(float s) => Container.Transform.LocalScale = new Vector3(s, s, 1);

    /// <summary>Rotation about z in radians.</summary>
    public void SetRotation(float radians) => Container.Transform.LocalRotation = radians * (180f / MathF.PI);

    public void SetColor(Color color, float saturation) => Renderer.SetColor(color, saturation);

    public void Destroy()
    {
        Renderer.Destroy();
        SceneObject.Destroy(Container);
    }

    /// <summary>Starts the emitter (type 0) or sequence (type 1) an entry names; none for other types and unknown ids.</summary>
    public BaseEffect? Spawn(BundleData.Spawn entry)
    {
        if (Elements.Count >= MaxElements)
            return Refuse($"the effect already runs {MaxElements} emitters and sequences");
        if (_depth >= MaxSpawnDepth)
            return Refuse($"emitters start each other more than {MaxSpawnDepth} deep (an emitter lists itself among its childs?)");
        _depth++;
        try
        {
            var e = entry.Type switch
            {
                1 => (BaseEffect?)SpawnSequence(entry.Id),
                0 => SpawnEmitter(entry.Id),
                _ => null,
            };
            if (e is not null)
            {
                e.FollowsRotation = entry.AdoptRotation;
                e.InitialRotation = e.Rotation;
            }
            return e;
        }
        finally
        {
            _depth--;
        }
    }

    private Emitter? SpawnEmitter(int id)
    {
        var record = BundleData.Emitters.FirstOrDefault(e => e.Id == id);
        if (record is null)
            return null;
        var emitter = new Emitter(record, SpriteFor(record.ParticleSettings), _random, count => count < MaxParticles);
        emitter.Start(_spawner);
        Elements.Add(emitter);
        return emitter;
    }

    private Sequence? SpawnSequence(int id)
    {
        var record = BundleData.Sequences.FirstOrDefault(s => s.Id == id);
        if (record is null)
            return null;
        var sequence = new Sequence(record, _random);
        sequence.Start(_spawner);
        Elements.Add(sequence);
        return sequence;
    }

    private ISprite? SpriteFor(BundleData.Settings s)
    {
        var p = s.ComponentParams;
        var anchor = new Vector2(p.AnchorX, p.AnchorY);
        switch (s.ComponentType)
        {
            case 1:
                var prefix = "mc_" + s.ComponentID + "_";
                var frames = Atlas.Frames.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal))
                    .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).ToList();
                return frames.Count == 0 ? null : new AnimatedSprite(frames, anchor, _random.Range(p.AnimationSpeedMin, p.AnimationSpeedMax), p.Loop);
            case 0:
                return s.ComponentID is not null && Atlas.Frames.TryGetValue(s.ComponentID, out var frame) ? new StaticSprite(frame, anchor) : null;
            default:
                return null;
        }
    }

    private BaseEffect? Refuse(string why)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"particle effect under '{Container.Parent?.Path}': {why}; further spawns are dropped");
        }
        return null;
    }
}
