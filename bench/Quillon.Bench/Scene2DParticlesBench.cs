/*
 * Measures a particle effect in a steady state, where about as many particles die as are born in
 * each step. Setup parses the embedded bundle and atlas, spawns the effect at the centre of the
 * camera's view, and advances it until its population has levelled off. Both benchmarks then move
 * that same effect on by one more step, so its state continues across invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Particles;

namespace Quillon.Bench;

/// <summary>
/// One effect held at about 5,100 live particles (a wave of 170 every frame, each living one second, with motion,
/// alpha, tint, scale and rotation): one frame of simulation, and simulation plus a headless frame that batches the draws.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class Scene2DParticlesBench
{
    private HeadlessHost _host = null!;
    private Effect _effect = null!;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    /// <summary>
    /// The live count follows from these numbers. The spawn interval of about 0.0333 s matches the
    /// 1/30 s step, so roughly one wave of 170 appears per update, and a one-second life spans 30
    /// updates: 170 * 30 = 5,100. Changing the interval, count, duration or step changes the load.
    /// </summary>
    private const string BundleJson = """
    { "emitters": [ { "id": 1, "name": "snow", "infinite": true, "spawnFrequencyMin": 0.0333, "spawnFrequencyMax": 0.0334,
        "spawnCountMin": 170, "spawnCountMax": 171, "core": { "type": "circle", "params": { "radius": 200, "radial": true } },
        "particleSettings": { "componentType": 1, "componentID": "flake", "componentParams": { "animationSpeedMin": 0.1, "animationSpeedMax": 0.2, "anchorX": 0.5, "anchorY": 0.5, "loop": true },
          "durationMin": 1, "durationMax": 1, "useMotion": true, "distanceMin": 50, "distanceMax": 300, "distanceEase": "easeOutQuad",
          "useAlpha": true, "alphaStartMin": 1, "alphaStartMax": 1, "alphaEndMin": 0, "alphaEndMax": 0.2, "fadeIn": true, "fadeInDurationFac": 0.2,
          "useTint": true, "tintStart": 16777215, "tintEnd": 8421631, "tintEase": "easeInSine",
          "useScale": true, "uniformScale": true, "scaleStartMin": 0.5, "scaleStartMax": 1, "scaleEndMin": 0, "scaleEndMax": 0.2, "scaleEase": "easeInCubic",
          "useRotation": true, "rotationSpeedMin": -0.1, "rotationSpeedMax": 0.1, "randomStartRotation": true } } ] }
    """;

    /// <summary>
    /// Two 16x16 frames side by side fill the 32x16 sheet, which is also the size of the texture
    /// made in Setup. The second is marked rotated, so both orientations are present.
    /// </summary>
    private const string AtlasJson = """
    { "frames": { "mc_flake_01": { "frame": { "x": 0, "y": 0, "w": 16, "h": 16 }, "spriteSourceSize": { "w": 16, "h": 16 }, "pivot": { "x": 0.5, "y": 0.5 } },
                  "mc_flake_02": { "frame": { "x": 16, "y": 0, "w": 16, "h": 16 }, "rotated": true, "spriteSourceSize": { "w": 16, "h": 16 }, "pivot": { "x": 0.5, "y": 0.5 } } },
      "meta": { "size": { "w": 32, "h": 16 } } }
    """;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        _host.Backend.Record = false;
        var cam = new SceneObject("camera");
        // The camera stands at the middle of the 540x960 screen, and its orthographic size of 480
        // is half the height. The effect's parent shares that X and Y.
        cam.Transform.LocalPosition = new Vector3(270, 480, -10);
        cam.AddComponent<Camera>().OrthographicSize = 480;
        var parent = new SceneObject("node");
        parent.Transform.LocalPosition = new Vector3(270, 480, 0);
        var bundle = new Bundle(BundleData.Parse(BundleJson, "snow.json"), AtlasData.Parse(AtlasJson, "snow.atlas.json"),
            new Texture2D(32, 16) { Name = "snow.png" }, new SystemRandomSource(1));
        _effect = bundle.Spawn("snow", parent)!;
        // Sixty steps of 1/30 s cover two seconds, twice a particle's life, so the first waves
        // have already expired before anything is measured.
        for (var i = 0; i < 60; i++)
            _effect.Update(1 / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Particle effect update, ~5,100 live particles")]
    public int Update()
    {
        _effect.Update(1 / 30f);
        // Returning the count gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return _effect.Particles.Count;
    }

    [Benchmark(Description = "Particle effect update + headless frame (31 batched draws)")]
    public int UpdateAndDraw()
    {
        // Updating before the host steps lets the frame draw the particles as this step left them.
        _effect.Update(1 / 30f);
        _host.Step();
        return _effect.Particles.Count;
    }
}
