/*
 * Runs particle effects step by step from small JSON bundles and inspects the emitters, sequences
 * and particles that result. Start builds an Effect from the bundle's first emitter, and the tests
 * then advance it through Update with chosen time steps. Random draws normally come from
 * LowRandom, so expected values can be worked out by hand. Finished elements leave Elements and
 * dead particles leave Particles, which is how the tests see that something ended. The last test
 * goes through Bundle.Spawn and the headless host to check drawing as well.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Particles;

namespace Quillon.Player.Tests.Scene2DTests.Particles;

public sealed class EffectTests : IDisposable
{
    private const float Frame = 1 / 30f;
    private readonly HeadlessHost _host = new(100, 100);
    private readonly SceneObject _parent;

    public EffectTests()
    {
        _parent = new SceneObject("node") { Layer = 4 };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Every draw takes the lower end, so a run is fully determined.</summary>
    private sealed class LowRandom : IRandomSource
    {
        public float Range(float min, float max) => min;

        public int Next(int min, int max) => min;
    }

    /// <summary>
    /// The spin frames are listed with 02 before 01 on purpose of the ordering check: an animation
    /// named "spin" has to sort them by name, not take them in file order.
    /// </summary>
    private static readonly AtlasData Atlas = AtlasData.Parse("""
        { "frames": { "dot": { "frame": { "x": 0, "y": 0, "w": 4, "h": 4 }, "spriteSourceSize": { "w": 4, "h": 4 } },
                      "mc_spin_02": { "frame": { "x": 4, "y": 0, "w": 4, "h": 4 } },
                      "mc_spin_01": { "frame": { "x": 8, "y": 0, "w": 4, "h": 4 } } },
          "meta": { "size": { "w": 16, "h": 16 } } }
        """, "atlas.json");

    /// <summary>A bundle whose emitters are JSON fragments; a sprite-less, infinite emitter 90 is there to be spawned.</summary>
    private static BundleData Bundle(params string[] emitters) => BundleData.Parse(
        "{ \"emitters\": [" + string.Join(",", emitters) + ", { \"id\": 90, \"infinite\": true, \"particleSettings\": { \"componentType\": 7 } }, { \"id\": 91, \"infinite\": true, \"particleSettings\": { \"componentType\": 7 } }],"
        + " \"sequences\": [ { \"id\": 7, \"delay\": 0.1, \"effects\": [ { \"componentType\": 2, \"componentId\": \"90\", \"rotationMin\": 0.5, \"rotationMax\": 0.5 },"
        + " { \"componentType\": 2, \"componentId\": \"91\", \"delay\": 0.2 }, { \"componentType\": 1, \"componentId\": \"90\" }, { \"componentType\": 2, \"componentId\": \"x\" } ] } ] }",
        "bundle.json");

    /// <summary>
    /// Bundle appends emitters 90 and 91 after the ones passed in, so index 0 is the emitter under
    /// test. Construction already starts the listed children, before any Update.
    /// </summary>
    private Effect Start(BundleData data, IRandomSource? random = null) =>
        new(data.Emitters[0].Id, data, Atlas, new Texture2D(16, 16) { Name = "fx.png" }, _parent, random ?? new LowRandom());

    /// <summary>
    /// Particle settings shared by many bundles. A life of 10 seconds outlasts these runs, so a
    /// particle that vanishes did not die of age.
    /// </summary>
    private const string Dot = "\"componentType\": 0, \"componentID\": \"dot\", \"durationMin\": 10, \"durationMax\": 10";

    [Fact]
    public void BurstEmitsOneWaveOnItsFirstTimedUpdateThenFinishes()
    {
        // A seeded random source replaces LowRandom here, so the count of 3 is not just the result
        // of a stub that returns the lower end.
        var fx = Start(Bundle($$"""{ "id": 1, "duration": 0, "spawnCountMin": 3, "spawnCountMax": 4, "core": { "type": "circle" }, "particleSettings": { {{Dot}} } }"""),
            new SystemRandomSource(7));
        // An update of zero seconds must not release the wave.
        fx.Update(0);
        Assert.Empty(fx.Particles);
        fx.Update(Frame);
        Assert.Equal(3, fx.Particles.Count);
        // With a duration of 0 the emitter is removed right after its wave, while its particles
        // live on.
        Assert.DoesNotContain(fx.Elements, e => e is Emitter { Record.Id: 1 });
        fx.Update(Frame);
        Assert.Equal(3, fx.Particles.Count);
    }

    [Fact]
    public void WavesFollowTheIntervalAndAZeroIntervalStillEnds()
    {
        var fx = Start(Bundle($$"""{ "id": 1, "infinite": true, "spawnFrequencyMin": 0.1, "spawnCountMin": 2, "spawnCountMax": 2, "core": { "type": "box" }, "particleSettings": { {{Dot}} } }"""));
        fx.Update(0.25f);
        Assert.Equal(6, fx.Particles.Count); // waves at 0, 0.1, 0.2

        // No spawnFrequencyMin means an interval of zero on an endless emitter. What matters is
        // that Update returns with a bounded number of particles; the exact count is left open.
        var flood = Start(Bundle($$"""{ "id": 1, "infinite": true, "spawnCountMin": 1, "spawnCountMax": 1, "core": { "type": "box" }, "particleSettings": { {{Dot}} } }"""));
        flood.Update(Frame);
        Assert.InRange(flood.Particles.Count, 1, 40);
    }

    /// <summary>
    /// A full circle is divided by the count, 360 / 4 = 90 degrees, because its two ends coincide.
    /// A half circle is divided by count - 1, 180 / 2 = 90, so that both ends, -90 and 90, get a
    /// particle.
    /// </summary>
    [Theory]
    [InlineData(6.2831855f, 4, new[] { 0f, 90f, 180f, 270f })]
    [InlineData(3.1415927f, 3, new[] { -90f, 0f, 90f })]
    public void UniformRingSpacesParticlesEvenly(float angle, int count, float[] degrees)
    {
        var fx = Start(Bundle($$"""
            { "id": 1, "duration": 0, "spawnCountMin": {{count}}, "spawnCountMax": {{count}},
              "core": { "type": "ring", "params": { "radius": 10, "angle": {{angle.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "uniform": true, "radial": true } },
              "particleSettings": { {{Dot}} } }
            """));
        fx.Update(Frame);
        // Rounding removes float noise, and adding 360 before the modulo maps -90 to 270, so both
        // sides compare in the same range.
        var seen = fx.Particles.Select(p => (int)MathF.Round(p.Rotation * 180 / MathF.PI + 360) % 360).ToArray();
        Assert.Equal(degrees.Select(d => ((int)d + 360) % 360), seen);
        Assert.All(fx.Particles, p => Assert.Equal(10f, p.Position.Length(), 3));
    }

    [Fact]
    public void ParticleTravelsFadesTintsAndScalesOverItsLife()
    {
        var fx = Start(Bundle("""
            { "id": 1, "duration": 0, "spawnCountMin": 1, "spawnCountMax": 1, "core": { "type": "box" },
              "particleSettings": { "componentType": 0, "componentID": "dot", "durationMin": 1, "durationMax": 1,
                "useMotion": true, "distanceMin": 100, "distanceMax": 100,
                "useAlpha": true, "alphaStartMin": 1, "alphaEndMin": 0,
                "useTint": true, "tintStart": 16711680, "tintEnd": 255,
                "useScale": true, "uniformScale": true, "scaleStartMin": 1, "scaleEndMin": 3,
                "useRotation": true, "rotationSpeedMin": 0.1 } }
            """));
        fx.Update(0.5f); // the wave's extra time is 0, then one update of 0.5 s
        fx.Update(0.0f);
        var p = fx.Particles.Single();
        Assert.Equal(32f, p.Position.X, 3); // 100 x 0.64, half way on a linear ease
        // Age 0.5 of 1 puts each value midway: tints 16711680 and 255 mix to half red and half
        // blue, alpha from 1 to 0 gives 0.5, and the scale below goes from 1 to 3 and reaches 2.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), p.Color);
        Assert.Equal(new Vector2(2, 2), p.Scale);
        // Rotation speed counts per step of 0.0166666 seconds, so half a second is about 30 steps
        // of 0.1, or 3 radians.
        Assert.Equal(0.1f * 0.5f / 0.0166666f, p.Rotation, 3);
        // The total age becomes 1.1 seconds, past the life of 1, so the particle is removed.
        fx.Update(0.6f);
        Assert.Empty(fx.Particles);
    }

    [Fact]
    public void HalfwayFiresOnceAfterHalfASecondEvenForLongLives()
    {
        // Half of the 10 second life would be 5 seconds, yet the spawn is expected just after 0.5.
        // Emitter 90 is infinite and stays in Elements, so a second firing would raise the count
        // to 2.
        var fx = Start(Bundle($$"""
            { "id": 1, "duration": 0, "spawnCountMin": 1, "spawnCountMax": 1, "core": { "type": "box" },
              "particleSettings": { {{Dot}}, "useSpawns": true, "spawn": { "onHalfway": [ { "type": 0, "id": 90 } ] } } }
            """));
        var counts = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            fx.Update(Frame);
            counts.Add(fx.Elements.Count(e => e is Emitter { Record.Id: 90 }));
        }
        Assert.Equal(0, counts[14]); // age exactly 0.5 s after 15 frames is not past it
        Assert.Equal(1, counts[16]);
        // The last sample is taken at 2 seconds and still shows a single spawn.
        Assert.Equal(1, counts[^1]);
    }

    [Fact]
    public void StopOnBounceDiesAtTheFloorAfterFiringBounce()
    {
        // The quarter turn points the motion along Y, towards the floor at 20. Bounce and
        // completion start different emitters, 90 and 91, so their order can be read from
        // Elements.
        var fx = Start(Bundle($$"""
            { "id": 1, "duration": 0, "spawnCountMin": 1, "spawnCountMax": 1, "rotation": 1.5707964,
              "useGravity": true, "gravity": 0.5, "useFloor": true, "floorY": 20, "core": { "type": "box" },
              "particleSettings": { {{Dot}}, "useMotion": true, "moveSpeedMin": 2, "moveSpeedMax": 2, "stopOnBounce": true,
                "useSpawns": true, "spawn": { "onBounce": [ { "type": 0, "id": 90 } ], "onComplete": [ { "type": 0, "id": 91 } ] } } }
            """));
        // The i == 0 clause forces the first update, since no particle exists before it and the
        // loop would otherwise end at once. Thirty frames are one second, far short of the 10
        // second life, so an empty list means the bounce ended it.
        for (var i = 0; i < 30 && fx.Particles.Count > 0 || i == 0; i++)
            fx.Update(Frame);
        Assert.Empty(fx.Particles);
        var fired = fx.Elements.OfType<Emitter>().Select(e => e.Record.Id).ToArray();
        Assert.Equal(new[] { 90, 91 }, fired);
        // The emitter started by the bounce sits at the floor's height, not below it where the
        // last step might have carried the particle.
        Assert.Equal(20f, fx.Elements[0].Position.Y, 3);
    }

    [Fact]
    public void SequenceStartsOneEntryPerUpdateAtItsDelays()
    {
        // The sequence is a child of the emitter and adopts its rotation of 1. It can be found
        // before the first update because children start during construction.
        var fx = Start(Bundle("""{ "id": 1, "infinite": true, "rotation": 1, "childs": [ { "type": 1, "id": 7, "adoptRotation": true } ] }"""));
        var seq = fx.Elements.OfType<Sequence>().Single();
        Assert.Equal(1f, seq.Rotation);
        // A pattern can only compare with constants, so the record's id is captured in x and
        // compared with the parameter separately.
        int Count(int id) => fx.Elements.Count(e => e is Emitter { Record.Id: var x } && x == id);

        fx.Update(0.05f);
        Assert.Equal((0, 0), (Count(90), Count(91)));
        fx.Update(0.5f); // both due; only the first fires
        Assert.Equal((1, 0), (Count(90), Count(91)));
        // The sequence's rotation of 1 plus the entry's own 0.5.
        Assert.Equal(1.5f, fx.Elements.OfType<Emitter>().Single(e => e.Record.Id == 90).Rotation, 4);
        // Three more updates use up the three remaining entries. Only the one for 91 starts an
        // emitter; the entry with componentType 1 and the one whose id is "x" add nothing, and
        // then the sequence leaves Elements.
        fx.Update(Frame);
        fx.Update(Frame);
        fx.Update(Frame);
        Assert.Equal((1, 1), (Count(90), Count(91)));
        Assert.DoesNotContain(seq, fx.Elements);
    }

    [Fact]
    public void ChildrenFollowTheirEmitterAndASelfListingEmitterStops()
    {
        var fx = Start(Bundle("""{ "id": 1, "infinite": true, "rotation": 0.5, "autoRotation": 0.01, "childs": [ { "type": 0, "id": 90, "adoptRotation": true }, { "type": 0, "id": 91 } ] }"""));
        var emitter = fx.Elements.OfType<Emitter>().Single(e => e.Record.Id == 1);
        // Moving the emitter reaches its children only on the next Update.
        emitter.Position = new Vector2(5, 6);
        fx.Update(Frame);
        var follower = emitter.Children[0];
        Assert.Equal(new Vector2(5, 6), follower.Position);
        // autoRotation turns the emitter during the update, so the child is compared with the
        // current rotation, not with the starting 0.5.
        Assert.Equal(emitter.Rotation, follower.Rotation, 4); // its own start rotation (0) plus the emitter's
        Assert.Equal(0f, emitter.Children[1].Rotation);

        // Capture has to begin before Start, because the chain of self-spawning emitters is built,
        // cut off at MaxSpawnDepth and warned about during construction.
        using var log = Log.Capture();
        var loop = Start(Bundle("""{ "id": 1, "infinite": true, "childs": [ { "type": 0, "id": 1 } ] }"""));
        Assert.Equal(Effect.MaxSpawnDepth, loop.Elements.Count);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("deep"));
    }

    [Fact]
    public void BundleSpawnsByNameUnderItsParentAndDraws()
    {
        var cam = new SceneObject("camera");
        // Centred at (50, 50) with a half-height of 50, the camera covers the 100 x 100 host. The
        // full culling mask lets it see layer 4, which the container takes from its parent.
        cam.Transform.LocalPosition = new Vector3(50, 50, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 50;
        camera.CullingMask = ~0;
        var data = Bundle("""
            { "id": 1, "name": "sparkle", "infinite": true, "spawnFrequencyMin": 1, "spawnCountMin": 200, "spawnCountMax": 200, "core": { "type": "box" },
                              "particleSettings": { "componentType": 1, "componentID": "spin", "componentParams": { "animationSpeedMin": 0.1 }, "durationMin": 10, "durationMax": 10 } }
            """);
        var bundle = new Bundle(data, Atlas, new Texture2D(16, 16) { Name = "fx.png" }, new LowRandom());
        Assert.Null(bundle.Spawn("missing", _parent));
        Assert.Null(bundle.Spawn(null, _parent));

        var fx = bundle.Spawn("sparkle", _parent)!;
        Assert.Equal(("particles", 4), (fx.Container.Name, fx.Container.Layer));
        Assert.Same(_parent, fx.Container.Parent);
        var sprite = Assert.IsType<AnimatedSprite>(fx.Elements.OfType<Emitter>().Single().Sprite);
        // Two frames match "spin", and 0.1 seconds per frame becomes a rate of 10 frames a second.
        Assert.Equal((2, 10f), (sprite.FrameCount, sprite.Rate));
        Assert.Equal(new Vector4(4, 4, 8, 0), sprite.TextureRect(0, out _)); // mc_spin_01 first

        fx.Update(Frame);
        _host.Step();
        // One draw holds up to 170 particles, so 200 need two.
        Assert.Equal(2, _host.Backend.Draws.Count(d => d.ObjectName == "particles"));

        // While Updating is false, Update does nothing: five seconds at one wave a second would
        // otherwise have added particles beyond the 200.
        fx.Updating = false;
        fx.Update(5);
        Assert.Equal(200, fx.Particles.Count);
        fx.Destroy();
        // Another step is run so that the draws inspected below belong to a frame after the
        // destruction.
        _host.Step();
        Assert.True(fx.Container.IsDestroyed);
        Assert.DoesNotContain(_host.Backend.Draws, d => d.ObjectName == "particles");
    }
}
