/*
 * Compares three ways of running the same scene through SceneRenderer: passing the frame on whole,
 * keeping it with nothing changed, and keeping it with some objects changed. Setup puts a renderer
 * with an empty backend into the headless host, then adds a screen layer, sprites and meshes. Each
 * benchmark sets RetainFrames itself before stepping the host, because they share one renderer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Bench.Platform;

/// <summary>
/// What keeping frames costs the processor: one frame of 300 sprites, 5 skinned-size meshes (64 vertices) and
/// 200 screen items, collected and compared with the last frame, against the same frame passed on whole. The
/// backend draws nothing, so the difference is the comparison alone; the graphics side it saves is measured
/// by bench/startup-probe. Compare the means against the 33.3 ms frame budget.
/// </summary>
[MemoryDiagnoser]
public class RetainedFrameBench
{
    /// <summary>
    /// Implements both interfaces, so the renderer can use it for whole frames and for kept ones,
    /// with bodies that cost next to nothing.
    /// </summary>
    private sealed class NoDrawing : IRenderBackend, IRetainedFrameBackend
    {
        public bool BeginRetainedFrame(int screenWidth, int screenHeight, out bool pixelsKept)
        {
            // Reports that the last frame's pixels are still there and that a kept frame can go
            // ahead, so a backend refusal never forces a full redraw.
            pixelsKept = true;
            return true;
        }

        public void SetDamage(Rect? rect)
        {
        }

        public void PresentRetained()
        {
        }

        public void BeginFrame(int screenWidth, int screenHeight)
        {
        }

        public void BeginTarget(RenderTexture? target, Matrix4x4 viewProjection, string label)
        {
        }

        public void Clear(Color color)
        {
        }

        public void Draw(ReadOnlySpan<DrawCall> calls)
        {
        }

        public void EndTarget()
        {
        }

        public void DrawScreen(ScreenDrawList list, int screenWidth, int screenHeight)
        {
        }

        public void EndFrame()
        {
        }

        public void Blit(Texture source, RenderTexture target, Vector2 scale, Vector2 offset, Material? material)
        {
        }

        /// <summary>
        /// Returns blank pixels of the size a caller would expect, four bytes for each.
        /// </summary>
        public byte[] ReadPixels(RenderTexture? target, int x, int y, int width, int height) => new byte[width * height * 4];

        public void Release(Texture texture)
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class Items : IScreenLayer
    {
        public int Order => 0;

        public void Fill(ScreenDrawList list)
        {
            // Twenty columns 27 apart and ten rows 96 apart fill 540 x 960. Item 25 lies at x = 5
            // * 27 = 135, y = 1 * 96 = 96. The quads are the same in each frame, so the layer adds
            // comparison work but no change.
            for (var i = 0; i < 200; i++)
                list.AddQuad(new Rect(i % 20 * 27, i / 20 * 96, 24, 90), new Color(0.2f, 0.3f, 0.4f, 0.8f));
        }
    }

    private HeadlessHost _host = null!;
    private SceneRenderer _renderer = null!;
    private SceneObject _mover = null!;
    private Mesh[] _meshes = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _renderer = new SceneRenderer(new NoDrawing());
        // Replaces the host's renderer before any frame has run, so every Step below goes through
        // _renderer.
        _host.Renderer = _renderer;
        _renderer.AddScreenLayer(new Items());
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(270, 480, -10);
        cam.AddComponent<Camera>().OrthographicSize = 480;
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("sprite " + i);
            // Sprite 47 lies at x = 7 * 27 = 189, y = 2 * 64 = 128 and depth 47 % 7 = 5.
            o.Transform.LocalPosition = new Vector3(i % 20 * 27, i / 20 * 64, i % 7);
            o.Transform.LocalScale = new Vector3(5, 5, 1);
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite(Texture2D.White);
        }
        // Looked up once here, so the search through the world's components is not measured.
        _mover = GameObjectAt(100);
        _meshes = new Mesh[5];
        for (var m = 0; m < _meshes.Length; m++)
        {
            var o = new SceneObject("mesh " + m);
            o.Transform.LocalPosition = new Vector3(100 * m, 300, 0);
            var verts = new Vector3[64];
            // A grid of 8 x 8 points, 10 units apart, numbered row by row.
            for (var v = 0; v < verts.Length; v++)
                verts[v] = new Vector3(v % 8 * 10, v / 8 * 10, 0);
            // Seven by seven cells, two triangles each, three indices per triangle: 294.
            var tris = new int[7 * 7 * 6];
            for (int q = 0, t = 0; q < 49; q++)
            {
                // The cell's first corner. Rows have 8 points but only 7 cells, hence the two
                // factors: cell 8 is row 1, column 1, and starts at point 9. Its triangles are 9,
                // 10, 17 and 10, 18, 17.
                var a = q / 7 * 8 + q % 7;
                tris[t++] = a;
                tris[t++] = a + 1;
                tris[t++] = a + 8;
                tris[t++] = a + 1;
                tris[t++] = a + 9;
                tris[t++] = a + 8;
            }
            _meshes[m] = new Mesh { Vertices = verts, Triangles = tris };
            o.AddComponent(new MeshRenderer { Mesh = _meshes[m] });
        }
        // Gives the kept-frame benchmarks an earlier frame behind them and takes the first frame's
        // cost out of the measurement.
        _host.Step();
    }

    private SceneObject GameObjectAt(int index) =>
        _host.World.Components.OfType<SpriteRenderer>().ElementAt(index).SceneObject;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "frame passed on whole")]
    public int Whole()
    {
        _renderer.RetainFrames = false;
        _host.Step();
        return _renderer.LastFrameDrawCalls;
    }

    [Benchmark(Description = "kept frame, nothing changed")]
    public int Unchanged()
    {
        _renderer.RetainFrames = true;
        _host.Step();
        return _renderer.LastFrameDamage.Count;
    }

    [Benchmark(Description = "kept frame, a sprite moved and the meshes animated")]
    public int Animated()
    {
        _renderer.RetainFrames = true;
        _frame++;
        // Steps one unit to the right each frame and jumps back from 49 to 0, so the position
        // differs from the last frame's every time.
        _mover.Transform.LocalPosition = new Vector3(_frame % 50, 200, 0);
        foreach (var m in _meshes)
        {
            // Point 9 is row 1, column 1, which rests at (10, 10); its x cycles through 10, 11 and
            // 12, so consecutive frames differ.
            m.Vertices[9] = new Vector3(10 + _frame % 3, 10, 0);
            // The write above changes one element without assigning Vertices, so the mesh has to
            // be told.
            m.MarkChanged();
        }
        _host.Step();
        return _renderer.LastFrameDamage.Count;
    }
}
