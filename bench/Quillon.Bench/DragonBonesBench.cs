/*
 * Times the animation of twenty armatures built from the sample drama's skeleton and atlas files,
 * alone and together with a headless frame. Setup parses the data into the shared factory under
 * the name "neighbour", builds each armature from that name and keeps it in _armatures. Both
 * benchmarks advance those armatures by 1/30 s per call and never reset them, so the poses move on
 * from call to call.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Skeletal.DragonBones;

namespace Quillon.Bench;

/// <summary>
/// Twenty of the sample drama's skeletal characters (10 bones, 9 slots, a weighted cloak with a deform key),
/// each walking or waving from its own time: one frame of animation, and animation plus a headless frame that
/// collects and sorts their batched draws.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class DragonBonesBench
{
    private const int Count = 20;
    private HeadlessHost _host = null!;
    private readonly List<Armature> _armatures = new();

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    /// <summary>
    /// Walks from the program's folder up to the root and returns the first
    /// samples/drama/files/chars that holds the skeleton file, so it works from any output folder
    /// below the repository. It throws if no parent has it.
    /// </summary>
    private static string Chars
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "samples", "drama", "files", "chars");
                if (File.Exists(Path.Combine(candidate, "neighbour_ske.json")))
                    return candidate;
            }
            throw new InvalidOperationException("samples/drama/files/chars not found above " + AppContext.BaseDirectory);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        _host.Backend.Record = false;
        var cam = new SceneObject("camera");
        // The middle of the 540 x 960 host; the orthographic size of 480 below is half its height.
        cam.Transform.LocalPosition = new Vector3(270, 480, -10);
        cam.AddComponent<Camera>().OrthographicSize = 480;

        var factory = DragonBonesFactory.Factory;
        var skeleton = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Chars, "neighbour_ske.json")))!;
        var atlasJson = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Chars, "neighbour_tex.json")))!;
        // The skeleton and the atlas must both be parsed before BuildArmatureComponent looks them
        // up by this name.
        factory.ParseDragonBonesData(skeleton, "neighbour");
        var atlas = factory.ParseTextureAtlasData(atlasJson, "neighbour");
        atlas.Material = new Material(BuiltinShaders.Require(ShaderLibrary.Default, BuiltinShaders.Sprite)) { MainTexture = new Texture2D(512, 512) { Name = "neighbour_tex.png" } };
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject($"neighbour {i}");
            // Five to a row, by integer division: number 7 stands at x = 30 + 2 * 120 = 270 and y
            // = 100 + 1 * 220 = 320.
            o.Transform.LocalPosition = new Vector3(30 + i % 5 * 120, 100 + i / 5 * 220, 0);
            var component = factory.BuildArmatureComponent("neighbour", "neighbour", i % 2 == 0 ? "default" : "evening", gameObject: o)!;
            var state = component.Animation!.Play(i % 2 == 0 ? "walk" : "wave")!;
            // Spreads the start times 0.07 s apart and wraps them into the clip, so the armatures
            // don't all show the same pose; number 10 starts at 0.7 s, modulo the duration.
            state.CurrentTime = i * 0.07f % state.Duration;
            _armatures.Add(component.Armature!);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "20 armatures: animation update")]
    public int Update()
    {
        foreach (var a in _armatures)
            a.AdvanceTime(1 / 30f);
        // Returning a value keeps the measured work from being optimized away.
        return _armatures[0].BatchCount;
    }

    [Benchmark(Description = "20 armatures: animation update + headless frame")]
    public int UpdateAndDraw()
    {
        foreach (var a in _armatures)
            a.AdvanceTime(1 / 30f);
        _host.Step();
        return _armatures[0].BatchCount;
    }
}
