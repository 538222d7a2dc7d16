/*
 * Times a whole headless frame over a fixed scene of sprites and texts. Setup fills the scene and
 * runs one frame, and each call of Frame runs another, after rewriting the texts if
 * TextsChangeEveryFrame is set. The difference between the two settings is the cost of changed
 * text.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;

namespace Quillon.Bench.Platform;

/// <summary>
/// CPU time of one frame with 2,000 sprites and 200 text meshes on the headless backend (object updates, draw
/// collection, sorting by depth, recording): the part of a frame the platform spends before the graphics side.
/// Compare the mean against the 33.3 ms frame budget.
/// </summary>
[MemoryDiagnoser]
public class PlatformDrawingBench
{
    private HeadlessHost _host = null!;
    private readonly List<TextMesh> _texts = new();
    private int _frame;

    [Params(false, true)]
    public bool TextsChangeEveryFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(270, 480, -10);
        cam.AddComponent<Camera>().OrthographicSize = 480;
        // The fixed seed gives the same positions and rotations in every run.
        var random = new Random(7);
        var textures = Enumerable.Range(0, 8).Select(i => new Texture2D(64, 64) { Name = "atlas " + i }).ToArray();
        var shared = new Material(Shader.Find(BuiltinShaders.Sprite)!);
        for (var i = 0; i < 2000; i++)
        {
            var o = new SceneObject("sprite " + i);
            // Depths run from 0 to 19, as the upper bound is exclusive, so all objects lie beyond
            // the camera at -10 and many share a depth.
            o.Transform.LocalPosition = new Vector3(random.Next(540), random.Next(960), random.Next(20));
            o.Transform.LocalRotation = random.Next(360);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(textures[i % textures.Length]);
            // Every fourth sprite, 500 in all, uses the one shared material; the others have none
            // set.
            r.Material = i % 4 == 0 ? shared : null;
        }
        var fonts = FontStack.Default;
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("text " + i);
            o.Transform.LocalPosition = new Vector3(random.Next(540), random.Next(960), random.Next(20));
            var t = o.AddComponent<TextMesh>();
            t.Fonts = fonts;
            // Twenty of the 200 texts hold Japanese characters, but only while the texts stay
            // unchanged: Frame overwrites them all otherwise.
            t.Text = i % 10 == 0 ? "こんにちは " + i.ToString(CultureInfo.InvariantCulture) : "Score " + i.ToString(CultureInfo.InvariantCulture);
            t.FontSize = 24;
            _texts.Add(t);
        }
        // Runs the first frame here, which keeps its one-time work out of the measurement.
        _host.Step();
    }

    [Benchmark]
    public int Frame()
    {
        if (TextsChangeEveryFrame)
        {
            // The counter makes the string differ from the last frame's, so the assignment is a
            // real change.
            _frame++;
            foreach (var t in _texts)
                t.Text = "Score " + _frame.ToString(CultureInfo.InvariantCulture);
        }
        _host.Step();
        return _host.Backend.Draws.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
