/*
 * Moves, colours, scales and ends one particle. After a shape has placed it, Start draws random
 * values from the settings and stores them as start, change and duration; Update then adds dt to
 * Age and derives the look from those. With gravity, position and speed build up from one update
 * to the next, while eased travel, tint, alpha and scale are computed afresh from Age. Spawn
 * entries go through the Spawner at start, halfway, bounce and end; effects from the child list
 * are kept, so that they follow the particle until Die finishes them.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Particles;

public sealed partial class Particle
{
    /// <summary>Seconds of one step of the editor's 60-per-second rates.</summary>
    private const float StepSeconds = 0.0166666f;

    /// <summary>
    /// Taken from the emitter record, so particles made from one record read the same settings;
    /// nothing here writes to them.
    /// </summary>
    private readonly BundleData.Settings _settings = null!;

    public float Life;
    /// <summary>Velocity per step with gravity; the whole travel without.</summary>
    public Vector2 Motion;
    public Vector2 StartPosition;
    public float Gravity;
    /// <summary>
    /// Must keep its value after Start: it decides whether Motion is a speed or a whole distance,
    /// and whether _travelEase is set.
    /// </summary>
    public bool GravityOn;
    /// <summary>Floor height; -1 without a floor.</summary>
    public float Floor = -1;
    public float BounceFactor;
    public float FrictionKeep;
    /// <summary>
    /// Set when there are halfway entries and cleared before they fire, so that they fire only
    /// once.
    /// </summary>
    public bool HalfwayPending;
    public List<BaseEffect> Children { get; } = new();

    /// <summary>
    /// Filled in Start only for features the settings switch on; Update tests the same flags before
    /// calling an equation.
    /// </summary>
    private Easing.Equation _travelEase = null!, _tintEase = null!, _alphaEase = null!, _fadeInEase = null!;
    private Easing.Equation _scaleXEase = null!, _scaleYEase = null!, _scaleInEase = null!;
    private Color _tintStart, _tintEnd;
    /// <summary>
    /// A change is end minus start, the form the equations take: alpha from 0.8 to 0.2 is start
    /// 0.8, change -0.6.
    /// </summary>
    private float _alphaStart, _alphaChange, _fadeInLength, _fadeInRest;
    private float _rotationSpeed;
    private Vector2 _scaleStart, _scaleChange;
    private float _scaleInLength, _scaleInRest;

    /// <summary>A bare particle that is only drawn (renderer tests); it cannot be updated.</summary>
    internal Particle()
    {
    }

    public Particle(BundleData.Emitter record, ISprite sprite)
    {
        _settings = record.ParticleSettings;
        Sprite = sprite;
        BlendMode = _settings.BlendMode;
        Gravity = record.Gravity;
        GravityOn = record.UseGravity;
        Floor = record.UseFloor ? record.FloorY : -1;
    }

    /// <summary>Draws this particle's values; its position and rotation are already placed by the shape.</summary>
    public void Start(Spawner spawner, IRandomSource random)
    {
        var s = _settings;
        // Drawn first, since the fade-in and scale-in lengths below are shares of Life.
        Life = random.Range(s.DurationMin, s.DurationMax);
        StartPosition = Position;
        if (GravityOn)
        {
            BounceFactor = random.Range(s.BounceFacMin, s.BounceFacMax);
            // The share of sideways speed a bounce leaves: friction 0.2 keeps 0.8.
            FrictionKeep = 1 - random.Range(s.FrictionMin, s.FrictionMax);
            if (s.UseMotion)
                Motion = Direction(Rotation) * random.Range(s.MoveSpeedMin, s.MoveSpeedMax);
        }
        else if (s.UseMotion)
        {
            // Direction has length 1, so a drawn distance of 100 gives a trip of 64 units.
            // Rotation still holds the shape's angle here; the random start rotation further down
            // turns the picture, not the path.
            Motion = Direction(Rotation) * random.Range(s.DistanceMin, s.DistanceMax) * 0.64f;
            _travelEase = Easing.Get(s.DistanceEase);
        }
        if (s.UseTint)
        {
            _tintStart = FromRgb(s.TintStart);
            _tintEnd = FromRgb(s.TintEnd);
            _tintEase = Easing.Get(s.TintEase);
            Color = _tintStart;
        }
        else
        {
            Color = Color.White;
        }
        if (s.UseAlpha)
        {
            _alphaStart = random.Range(s.AlphaStartMin, s.AlphaStartMax);
            _alphaChange = random.Range(s.AlphaEndMin, s.AlphaEndMax) - _alphaStart;
            _alphaEase = Easing.Get(s.AlphaEase);
            if (s.FadeIn)
            {
                // With Life 2 and a factor of 0.25, alpha rises from 0 for 0.5 seconds and spends
                // the other 1.5 on its main change.
                _fadeInLength = Life * s.FadeInDurationFac;
                _fadeInRest = Life * (1 - s.FadeInDurationFac);
                _fadeInEase = Easing.Get(string.IsNullOrEmpty(s.FadeInEase) ? "easeInSine" : s.FadeInEase);
            }
        }
        if (s.UseRotation)
        {
            if (s.RandomStartRotation && !s.Align)
                Rotation = random.Range(-MathF.PI, MathF.PI);
            _rotationSpeed = random.Range(s.RotationSpeedMin, s.RotationSpeedMax);
            if (s.RandomRotationDirection && random.Range(-1, 1) > 0)
                _rotationSpeed = -_rotationSpeed;
        }
        if (s.UseScale)
        {
            if (s.UniformScale)
            {
                _scaleXEase = _scaleYEase = Easing.Get(s.ScaleEase);
                var start = random.Range(s.ScaleStartMin, s.ScaleStartMax);
                var change = random.Range(s.ScaleEndMin, s.ScaleEndMax) - start;
                _scaleStart = new Vector2(start);
                _scaleChange = new Vector2(change);
            }
            else
            {
                _scaleXEase = Easing.Get(s.ScaleXEase);
                _scaleYEase = Easing.Get(s.ScaleYEase);
                var sx = random.Range(s.ScaleXStartMin, s.ScaleXStartMax);
                var cx = random.Range(s.ScaleXEndMin, s.ScaleXEndMax) - sx;
                var sy = random.Range(s.ScaleYStartMin, s.ScaleYStartMax);
                var cy = random.Range(s.ScaleYEndMin, s.ScaleYEndMax) - sy;
                _scaleStart = new Vector2(sx, sy);
                _scaleChange = new Vector2(cx, cy);
            }
            if (s.ScaleIn)
            {
                _scaleInLength = Life * s.ScaleInDurationFac;
                _scaleInRest = Life * (1 - s.ScaleInDurationFac);
                _scaleInEase = Easing.Get(string.IsNullOrEmpty(s.ScaleInEase) ? "easeInSine" : s.ScaleInEase);
                Scale = Vector2.Zero;
            }
            else
            {
                // A zero-length scale-in lets ScaleAxis use one formula, its main change then
                // lasting the whole Life.
                _scaleInLength = 0;
                _scaleInRest = Life;
                Scale = _scaleStart;
            }
        }
        else
        {
            Scale = Vector2.One;
        }
        if (s.UseSpawns)
        {
            // Comes after the rotation is drawn, because SpawnAt hands the current Position and
            // Rotation to the new effect.
            Fire(s.Spawn.OnStart, spawner);
            HalfwayPending = s.Spawn.OnHalfway.Count > 0;
        }
        if (s.UseChilds)
        {
            foreach (var entry in s.Childs)
            {
                if (SpawnAt(entry, spawner) is { } child)
                    Children.Add(child);
            }
        }
    }

    /// <summary>
    /// Must not be called once Dead is set: nothing here tests it, and OnComplete could fire again.
    /// </summary>
    public void Update(float dt, Spawner spawner)
    {
        var s = _settings;
        Age += dt;
        // An age equal to Life still gets a full update, so the equations can reach their end
        // values.
        if (Age > Life)
        {
            Die(spawner);
            return;
        }
        // The number of editor steps in dt, about 2 at 30 frames a second.
        var k = dt / StepSeconds;
        if (GravityOn)
        {
            // Moves with the speed from before this update's gravity: Motion.Y 2, Gravity 0.5 and
            // k 1 move it by 2, then make the speed 2.5.
            Position += Motion * k;
            Motion.Y += Gravity * k;
            if (s.Align)
                Rotation = MathF.Atan2(Motion.Y, Motion.X);
            if (Floor > 0 && Position.Y > Floor)
            {
                // Y grows towards the floor. The particle is put back on it and its fall reversed:
                // speed 10 with a factor of 0.5 becomes -5.
                Position.Y = Floor;
                Motion.X *= FrictionKeep;
                Motion.Y *= -BounceFactor;
                if (s.UseSpawns)
                    Fire(s.Spawn.OnBounce, spawner);
                if (s.StopOnBounce)
                {
                    // OnBounce has already fired, so a particle that stops here fires both it and
                    // OnComplete.
                    Die(spawner);
                    return;
                }
            }
        }
        else if (s.UseMotion)
        {
            Position = StartPosition + Motion * Ease(_travelEase, Age, 0, 1, Life);
        }
        if (s.UseTint)
        {
            // Clamped so that an equation that overshoots cannot leave the range between the two
            // tints. The whole colour is replaced, alpha included, so this has to run before the
            // alpha step.
            var f = Math.Clamp(Ease(_tintEase, Age, 0, 1, Life), 0f, 1f);
            Color = _tintStart + (_tintEnd + _tintStart * -1f) * f;
        }
        if (s.UseAlpha)
        {
            float alpha;
            if (s.FadeIn)
                alpha = Age < _fadeInLength
                    ? Ease(_fadeInEase, Age, 0, _alphaStart, _fadeInLength)
                    : Ease(_alphaEase, Age - _fadeInLength, _alphaStart, _alphaChange, _fadeInRest);
            else
                alpha = Ease(_alphaEase, Age, _alphaStart, _alphaChange, Life);
            Color = Color with { A = alpha };
        }
        if (s.UseRotation)
            Rotation += _rotationSpeed * k;
        if (s.UseScale)
        {
            var x = ScaleAxis(_scaleXEase, _scaleStart.X, _scaleChange.X);
            var y = s.UniformScale ? x : ScaleAxis(_scaleYEase, _scaleStart.Y, _scaleChange.Y);
            Scale = new Vector2(x, y);
        }
        // Measured in seconds of age, not as half of the life.
        if (HalfwayPending && Age > 0.5f)
        {
            // A particle that lives 0.5 seconds or less dies before it gets here and fires no
            // halfway entries.
            HalfwayPending = false;
            Fire(s.Spawn.OnHalfway, spawner);
        }
        if (s.UseChilds)
        {
            foreach (var child in Children)
            {
                child.Position = Position;
                if (child.FollowsRotation)
                    child.Rotation = Rotation;
            }
        }
    }

    /// <summary>
    /// Grows from 0 to start during the scale-in, then applies the change over the rest of the
    /// life, with time counted from the end of the scale-in.
    /// </summary>
    private float ScaleAxis(Easing.Equation ease, float start, float change) =>
        _settings.ScaleIn && Age < _scaleInLength
            ? Ease(_scaleInEase, Age, 0, start, _scaleInLength)
            : Ease(ease, Age - _scaleInLength, start, change, _scaleInRest);

    /// <summary>
    /// Effects fired by OnComplete are not in Children, so the loop below does not finish them.
    /// </summary>
    private void Die(Spawner spawner)
    {
        if (_settings.UseSpawns)
            Fire(_settings.Spawn.OnComplete, spawner);
        Dead = true;
        if (_settings.UseChilds)
        {
            foreach (var child in Children)
                child.Finished = true;
        }
    }

    private void Fire(List<BundleData.Spawn> entries, Spawner spawner)
    {
        foreach (var entry in entries)
            SpawnAt(entry, spawner);
    }

    /// <summary>
    /// Adds the particle's rotation to the one the spawner gave, and returns null when the spawner
    /// made nothing.
    /// </summary>
    private BaseEffect? SpawnAt(BundleData.Spawn entry, Spawner spawner)
    {
        var e = spawner(entry);
        if (e is null)
            return null;
        e.Position = Position;
        if (entry.AdoptRotation)
            e.Rotation += Rotation;
        return e;
    }

    // A zero-length stretch is already over; the equations would divide by zero.
    private static float Ease(Easing.Equation f, float t, float b, float c, float d) => d > 0 ? f(t, b, c, d) : b + c;

    /// <summary>
    /// 0xFF8000 gives red 1, green 128/255 (about 0.5), blue 0 and alpha 1.
    /// </summary>
    private static Color FromRgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    private static Vector2 Direction(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c, s);
    }
}
