/*
 * Times skeletal animation on a grid of skeletons that share one atlas and one set of skeleton
 * data. Setup finds the sample files on disk, loads them once, and places every skeleton in the
 * host's world. Update steps the skeletons directly from the list, while UpdateAndDraw leaves the
 * work to the host's own frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Bench;

/// <summary>
/// Twenty copies of the sample skeleton (nine bones, a weighted mesh, ten slots, an additive glow), half idling and
/// half waving at staggered times: one frame of animation and mesh rebuilding, and that plus a headless frame that
/// collects and sorts their draws. The target is 3 ms of processor time a frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class Scene2DSpineBench
{
    private HeadlessHost _host = null!;
    /// <summary>
    /// Filled by Setup and then only read. Update takes its first element, so it must not be empty.
    /// </summary>
    private readonly List<SkeletonAnimation> _skeletons = new();

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new AnimatorFrameBudgetColumn());
    }

    /// <summary>
    /// Climbs from the program's folder towards the root and returns the first match, so the
    /// benchmark works from a nested build output folder. Reaching the root without a match throws,
    /// which stops Setup before anything is measured.
    /// </summary>
    private static string SampleFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "drama", "files", "spine");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new InvalidOperationException("samples/drama/files/spine not found above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(720, 1280);
        _host.Backend.Record = false;
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(360, 640, -10);
        cam.AddComponent<Camera>().OrthographicSize = 640;
        var folder = SampleFolder();
        var page = new Texture2D(512, 256) { Name = "keeper" };
        var atlas = SpineAtlasAsset.Create(File.ReadAllText(Path.Combine(folder, "keeper.atlas")), "keeper.atlas", [page],
            new Material(Shader.Find(BuiltinShaders.Sprite) ?? throw new InvalidOperationException("no sprite shader")));
        var data = SkeletonDataAsset.Create(File.ReadAllText(Path.Combine(folder, "keeper.json")), "keeper.json", atlas);
        for (var i = 0; i < 20; i++)
        {
            var o = SkeletonAnimation.NewObject(data, $"keeper {i}", _host.World);
            // Lays out five columns and four rows: i = 7 gives column 2 and row 1, at (360, 400).
            // The last, i = 19, lands at (660, 1000), still inside the 720x1280 screen.
            o.Transform.LocalPosition = new Vector3(60 + i % 5 * 150, 100 + i / 5 * 300, 0);
            var a = o.GetComponent<SkeletonAnimation>()!;
            // Parity picks both skin and animation, so even skeletons idle in "day" and odd ones
            // wave in "night". Track times run from 0 to 1.33 s in steps of 0.07, which keeps
            // skeletons on the same animation from starting at the same time.
            a.Skeleton.SetSkin(i % 2 == 0 ? "day" : "night");
            a.AnimationState.SetAnimation(0, i % 2 == 0 ? "idle" : "wave", true).TrackTime = i * 0.07f;
            _skeletons.Add(a);
        }
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "20 skeletons: animation, pose and meshes")]
    public int Update()
    {
        // Uses a fixed step and bypasses the host, so no frame or draw collection enters this
        // figure.
        foreach (var s in _skeletons)
            s.Step(1 / 30f);
        return _skeletons[0].Renderer.BatchCount;
    }

    [Benchmark(Description = "20 skeletons: a headless frame (update and draw collection)")]
    public long UpdateAndDraw()
    {
        _host.Step();
        return _host.Clock.FrameCount;
    }
}
