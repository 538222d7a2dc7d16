/*
 * Holds the settings that particle effects run from; apart from Parse, it is plain data.
 * Bundle.Spawn picks an emitter record by name, and Effect then resolves that record and the spawn
 * entries it is given by id, in Emitters or Sequences. A running emitter keeps a reference to its
 * record and reads it again on each update, so effects spawned from one bundle share these
 * objects, and a change to a loaded document reaches emitters already running.
 */
namespace Quillon.Player.Particles;

/// <summary>
/// A particle bundle document: emitters and sequences as the particle editor writes them. Property names map to
/// the JSON keys in camel case; a missing key leaves the default.
/// </summary>
public sealed class BundleData
{
    public string? Name { get; set; }
    public string? SpritesheetFilter { get; set; }
    public int MaxParticles { get; set; }
    public bool UseBlendModes { get; set; }
    public List<Emitter> Emitters { get; set; } = new();
    public List<Sequence> Sequences { get; set; } = new();

    /// <summary>Reads and checks a bundle document; throws <see cref="ParticleDataException"/> naming the file and field.</summary>
    public static BundleData Parse(string json, string file) => ParticleJson.ReadBundle(json, file);

    /// <summary>Fields shared by emitters and sequences.</summary>
    public abstract class BaseEffect
    {
        /// <summary>
        /// Emitters and sequences are searched separately, so one of each may share an id; within a
        /// list the first match wins.
        /// </summary>
        public int Id { get; set; }
        public string? Name { get; set; }
        public int Type { get; set; }
        public string? ContainerId { get; set; }
    }

    public sealed class Emitter : BaseEffect
    {
        public Core Core { get; set; } = new();
        /// <summary>
        /// Seconds between waves, not waves per second: 0.5 gives two waves a second. A new gap is
        /// drawn between min and max after each wave.
        /// </summary>
        public float SpawnFrequencyMin { get; set; }
        public float SpawnFrequencyMax { get; set; }
        public int MaxParticles { get; set; }
        /// <summary>
        /// Used as the exact count of a wave unless the max is greater; only then is a count drawn.
        /// </summary>
        public int SpawnCountMin { get; set; }
        public int SpawnCountMax { get; set; }
        /// <summary>
        /// Seconds, ignored when Infinite is set. Below 0.001 the emitter is a burst, which fires a
        /// wave as soon as time has passed.
        /// </summary>
        public float Duration { get; set; }
        public bool Infinite { get; set; }
        public bool UseGravity { get; set; }
        public float Gravity { get; set; }
        public bool UseFloor { get; set; }
        public float FloorY { get; set; }
        public float Rotation { get; set; }
        /// <summary>
        /// Radians per sixtieth of a second, since the emitter scales it by dt * 60: 0.01 turns it
        /// 0.6 radians a second.
        /// </summary>
        public float AutoRotation { get; set; }
        public Settings ParticleSettings { get; set; } = new();
        /// <summary>
        /// Started together with the emitter, which then keeps them at its own position.
        /// </summary>
        public List<Spawn> Childs { get; set; } = new();
    }

    public sealed class Core
    {
        /// <summary>
        /// The shape is chosen from this core; an emitter left without a shape still runs and moves
        /// its children but places no particles.
        /// </summary>
        public string? Type { get; set; }
        public Params Params { get; set; } = new();
    }

    public sealed class Params
    {
        public float Radius { get; set; }
        public bool Radial { get; set; }
        /// <summary>
        /// Full width of a circle's sector in radians, centred on the emitter's rotation; a size
        /// below 0.001 means the whole circle.
        /// </summary>
        public float Angle { get; set; }
        public bool Uniform { get; set; }
        /// <summary>
        /// Full extent, not half: a width of 10 places particles from -5 to 5 before the box is
        /// turned.
        /// </summary>
        public float Width { get; set; }
        public float Height { get; set; }
    }

    /// <summary>An effect to start: type 0 an emitter, 1 a sequence, by id.</summary>
    public sealed class Spawn
    {
        public int Type { get; set; }
        public int Id { get; set; }
        public float Scale { get; set; }
        public string? ContainerId { get; set; }
        /// <summary>
        /// Adds the spawning emitter's rotation to the child's own, at the start and again on each
        /// of the emitter's updates.
        /// </summary>
        public bool AdoptRotation { get; set; }
    }

    public sealed class Spawns
    {
        public List<Spawn> OnStart { get; set; } = new();
        public List<Spawn> OnHalfway { get; set; } = new();
        public List<Spawn> OnBounce { get; set; } = new();
        public List<Spawn> OnComplete { get; set; } = new();
    }

    public sealed class ComponentParams
    {
        /// <summary>
        /// Seconds per frame. One value is drawn when the emitter is spawned, so its particles
        /// share the same frame rate.
        /// </summary>
        public float AnimationSpeedMin { get; set; }
        public float AnimationSpeedMax { get; set; }
        public float AnchorX { get; set; }
        public float AnchorY { get; set; }
        public bool Loop { get; set; }
    }

    /// <summary>How each particle of an emitter behaves.</summary>
    public sealed class Settings
    {
        /// <summary>
        /// Chooses how ComponentID is read: 0 is a single atlas frame, 1 an animation. Another
        /// value gives no sprite, and the emitter then places no particles.
        /// </summary>
        public int ComponentType { get; set; }
        /// <summary>
        /// For type 0 the exact frame name. For type 1 the middle of a prefix: "spark" collects the
        /// frames starting with "mc_spark_" in ordinal order, where "mc_spark_10" comes before
        /// "mc_spark_2", so frame numbers need leading zeros to play in order.
        /// </summary>
        public string? ComponentID { get; set; }
        public ComponentParams ComponentParams { get; set; } = new();
        public float DurationMin { get; set; }
        public float DurationMax { get; set; }
        public float DistanceMin { get; set; }
        public float DistanceMax { get; set; }
        /// <summary>
        /// Easing.Get matches names by exact case and turns a missing or unknown one into linear,
        /// so a misspelt ease raises no error there.
        /// </summary>
        public string? DistanceEase { get; set; }
        public float MoveSpeedMin { get; set; }
        public float MoveSpeedMax { get; set; }
        public float BounceFacMin { get; set; }
        public float BounceFacMax { get; set; }
        public float FrictionMin { get; set; }
        public float FrictionMax { get; set; }
        public bool UseMotion { get; set; }
        public bool UseRotation { get; set; }
        public bool UseAlpha { get; set; }
        public bool UseScale { get; set; }
        public bool UseTint { get; set; }
        public bool UseChilds { get; set; }
        public bool UseSpawns { get; set; }
        public bool StopOnBounce { get; set; }
        public bool Align { get; set; }
        public int BlendMode { get; set; }
        public bool AddOnTop { get; set; }
        public float RotationSpeedMin { get; set; }
        public float RotationSpeedMax { get; set; }
        public bool RandomRotationDirection { get; set; }
        public bool RandomStartRotation { get; set; }
        public bool FadeIn { get; set; }
        public float FadeInDurationFac { get; set; }
        public string? FadeInEase { get; set; }
        public float AlphaStartMin { get; set; }
        public float AlphaStartMax { get; set; }
        public float AlphaEndMin { get; set; }
        public float AlphaEndMax { get; set; }
        public string? AlphaEase { get; set; }
        public uint TintStart { get; set; }
        public uint TintEnd { get; set; }
        public string? TintEase { get; set; }
        public bool ScaleIn { get; set; }
        public float ScaleInDurationFac { get; set; }
        public string? ScaleInEase { get; set; }
        public bool UniformScale { get; set; }
        public float ScaleXStartMin { get; set; }
        public float ScaleXStartMax { get; set; }
        public float ScaleXEndMin { get; set; }
        public float ScaleXEndMax { get; set; }
        public string? ScaleXEase { get; set; }
        public float ScaleYStartMin { get; set; }
        public float ScaleYStartMax { get; set; }
        public float ScaleYEndMin { get; set; }
        public float ScaleYEndMax { get; set; }
        public string? ScaleYEase { get; set; }
        public float ScaleStartMin { get; set; }
        public float ScaleStartMax { get; set; }
        public float ScaleEndMin { get; set; }
        public float ScaleEndMax { get; set; }
        public string? ScaleEase { get; set; }
        public List<Spawn> Childs { get; set; } = new();
        public Spawns Spawn { get; set; } = new();
    }

    /// <summary>
    /// Reached through a spawn entry of type 1; Bundle.Spawn searches emitters only, so a sequence
    /// cannot be started by its name.
    /// </summary>
    public sealed class Sequence : BaseEffect
    {
        public float Delay { get; set; }
        public float ScaleMin { get; set; }
        public float ScaleMax { get; set; }
        public List<EffectSettings> Effects { get; set; } = new();
    }

    /// <summary>One timed entry of a sequence; type 2 starts the emitter whose id is the decimal componentId.</summary>
    public sealed class EffectSettings
    {
        public string? ComponentId { get; set; }
        public int ComponentType { get; set; }
        public float Delay { get; set; }
        public ComponentParams ComponentParams { get; set; } = new();
        public float ScaleMin { get; set; }
        public float ScaleMax { get; set; }
        public float AlphaMin { get; set; }
        public float AlphaMax { get; set; }
        public float RotationMin { get; set; }
        public float RotationMax { get; set; }
        public int BlendMode { get; set; }
        public int Tint { get; set; }
        public float Duration { get; set; }
        public string? ContainerId { get; set; }
        public string? TriggerValue { get; set; }
    }
}
