using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Platform.Tests.Rendering;

/// <summary>Frames kept by the backend: what the renderer draws again when only part of the window changed.</summary>
public class RetainedFrameTests
{
    /// <summary>The headless backend, keeping frames: it records each pass's damage and what was drawn in it.</summary>
    internal class KeepingBackend(HeadlessBackend inner) : IRenderBackend, IRetainedFrameBackend
    {
        public bool Keeps { get; set; } = true;

        public List<(Rect? Damage, List<string> Drawn)> Passes { get; } = new();

        private Rect? _damage;

        public bool BeginRetainedFrame(int screenWidth, int screenHeight, out bool pixelsKept)
        {
            pixelsKept = true;
            Passes.Clear();
            return Keeps;
        }

        // each part drawn again starts with its damage
        public void SetDamage(Rect? rect)
        {
            _damage = rect;
            _newPass = true;
        }

        private bool _newPass;

        public void PresentRetained()
        {
        }

        public void BeginFrame(int screenWidth, int screenHeight)
        {
            Passes.Clear();
            inner.BeginFrame(screenWidth, screenHeight);
        }

        public void BeginTarget(RenderTexture? target, Matrix4x4 viewProjection, string label)
        {
            if (_newPass || Passes.Count == 0)
                Passes.Add((_damage, new List<string>()));
            _newPass = false;
            inner.BeginTarget(target, viewProjection, label);
        }

        public void Clear(Color color) => inner.Clear(color);

        public void Draw(ReadOnlySpan<DrawCall> calls)
        {
            foreach (var c in calls)
                Passes[^1].Drawn.Add(c.Renderer.SceneObject.Name);
        }

        public void EndTarget() => inner.EndTarget();

        public void DrawScreen(ScreenDrawList list, int screenWidth, int screenHeight)
        {
            foreach (var item in list.Items)
                Passes[^1].Drawn.Add("screen " + item.Rect);
        }

        public void EndFrame() => inner.EndFrame();

        public void Blit(Texture source, RenderTexture target, Vector2 scale, Vector2 offset, Material? material) => inner.Blit(source, target, scale, offset, material);

        public byte[] ReadPixels(RenderTexture? target, int x, int y, int width, int height) => inner.ReadPixels(target, x, y, width, height);

        public void Release(Texture texture) => inner.Release(texture);

        public void Dispose() => inner.Dispose();
    }

    /// <summary>Keeps a layer too: records what the layer was drawn with and where it was copied.</summary>
    internal sealed class LayeringBackend(HeadlessBackend inner) : KeepingBackend(inner), IKeptLayerBackend
    {
        public List<List<string>> Layers { get; } = new();

        public List<Rect> Copies { get; } = new();

        private int _passesBefore;

        public bool BeginLayer()
        {
            Copies.Clear();
            _passesBefore = Passes.Count;
            return true;
        }

        // the layer's passes are taken out of the frame's
        public void EndLayer()
        {
            Layers.Add(Passes.Skip(_passesBefore).SelectMany(p => p.Drawn).ToList());
            Passes.RemoveRange(_passesBefore, Passes.Count - _passesBefore);
        }

        public void CopyLayer(Rect rect) => Copies.Add(rect);
    }

    /// <summary>A 100 x 100 window: a still sprite on the left, a moving one on the right, a mesh and a screen quad.</summary>
    public sealed class Scene : IDisposable, IScreenLayer
    {
        public Scene(bool layer = false)
        {
            Fixture = new RenderFixture();
            Backend = layer ? new LayeringBackend(Fixture.Backend) : new KeepingBackend(Fixture.Backend);
            Fixture.Host.Renderer = Renderer = new SceneRenderer(Backend);
            Still = Fixture.Sprite("still", 10, 10, 0);
            Moving = Fixture.Sprite("moving", 70, 70, 0);
            var o = new SceneObject("mesh");
            o.Transform.LocalPosition = new Vector3(70, 10, 0);
            Mesh = new Mesh
            {
                Vertices = [new(0, 0, 0), new(10, 0, 0), new(0, 10, 0)],
                Triangles = [0, 1, 2],
            };
            MeshRenderer = o.AddComponent(new MeshRenderer { Mesh = Mesh });
            Renderer.AddScreenLayer(this);
        }

        internal RenderFixture Fixture { get; }

        internal KeepingBackend Backend { get; }

        public SceneRenderer Renderer { get; }

        public SpriteRenderer Still { get; }

        public SpriteRenderer Moving { get; }

        public Mesh Mesh { get; }

        public MeshRenderer MeshRenderer { get; }

        public Color QuadColor { get; set; } = Color.Red;

        public Rect? QuadClip { get; set; }

        public int Order => 0;

        public void Fill(ScreenDrawList list)
        {
            if (QuadClip is { } clip)
                list.PushClip(clip);
            list.AddQuad(new Rect(40, 40, 20, 10), QuadColor);
            if (QuadClip is not null)
                list.PopClip();
        }

        public void Step() => Fixture.Host.Step();

        public bool Whole => Renderer.LastFrameDamage is [{ Width: 100, Height: 100 }];

        // the camera shows a world unit a pixel, origin at the bottom-left
        public static Rect OnWindow(Bounds b) => Rect.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));

        public static bool Covers(Rect outer, Rect inner) =>
            outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void AnUnchangedFrameDrawsNothingAndAMovedSpriteOnlyWhereItWasAndIs()
    {
        using var s = new Scene();
        s.Step();
        Assert.True(s.Whole);
        Assert.Contains("still", s.Backend.Passes.Single().Drawn);

        s.Step();
        Assert.Empty(s.Renderer.LastFrameDamage);
        Assert.Empty(s.Backend.Passes);

        var before = Scene.OnWindow(s.Moving.WorldBounds);
        s.Moving.Transform.LocalPosition = new Vector3(80, 75, 0);
        s.Step();
        var damage = Assert.Single(s.Renderer.LastFrameDamage);
        Assert.True(Scene.Covers(damage, before) && Scene.Covers(damage, Scene.OnWindow(s.Moving.WorldBounds)), damage.ToString());
        Assert.True(damage.X > 20 && damage.Y > 20, $"the still sprite's corner is not drawn again: {damage}");
        // the pass draws only what reaches into it
        Assert.Equal(["moving"], s.Backend.Passes.Single().Drawn);
        Assert.Equal(damage, s.Backend.Passes.Single().Damage);
    }

    [Fact]
    public void TheUnchangedStartOfTheOrderIsCopiedFromTheLayerUntilADrawInItChanges()
    {
        using var s = new Scene(layer: true);
        var layers = (LayeringBackend)s.Backend;
        s.Step();
        s.Step();
        Assert.Empty(layers.Layers);

        // the moving sprite is drawn after the still one: the camera's clear and the still sprite make the layer
        s.Moving.Transform.LocalPosition = new Vector3(80, 75, 0);
        s.Step();
        Assert.Equal(["still"], Assert.Single(layers.Layers));
        Assert.Equal(s.Renderer.LastFrameDamage, layers.Copies);
        Assert.Equal(["moving"], s.Backend.Passes.Single().Drawn);

        // kept while the start stays the same, also where the still sprite is drawn again
        s.Moving.Transform.LocalPosition = new Vector3(15, 15, 0);
        layers.Copies.Clear();
        s.Step();
        Assert.Single(layers.Layers);
        Assert.Equal(s.Renderer.LastFrameDamage, layers.Copies);
        Assert.DoesNotContain("still", s.Backend.Passes.SelectMany(p => p.Drawn));

        // a change in the layer's draws: drawn from the clear up, the layer made again only once the start is still
        s.Still.Color = Color.Green;
        s.Moving.Transform.LocalPosition = new Vector3(80, 75, 0);
        layers.Copies.Clear();
        s.Step();
        Assert.Equal(0, s.Renderer.LayerPrefix);
        Assert.Empty(layers.Copies);
        Assert.Contains("still", s.Backend.Passes.SelectMany(p => p.Drawn));
        s.Moving.Transform.LocalPosition = new Vector3(15, 15, 0);
        s.Step();
        Assert.Equal(0, s.Renderer.LayerPrefix);
        s.Moving.Transform.LocalPosition = new Vector3(80, 75, 0);
        s.Step();
        Assert.Equal(2, layers.Layers.Count);
        Assert.Equal(2, s.Renderer.LayerPrefix);
    }

    public static TheoryData<string, Action<Scene>, bool> Changes => new()
    {
        // what changed, the change, whether the whole window is drawn again
        { "mesh filled in place", s => s.Mesh.Vertices[2] = new Vector3(5, 10, 0), false },
        { "material value", s => s.Still.Material = new Material(s.Renderer.DefaultMaterial) { Color = Color.Blue }, false },
        { "sprite colour", s => s.Still.Color = Color.Green, false },
        { "screen quad colour", s => s.QuadColor = Color.Blue, false },
        { "screen quad clipped", s => s.QuadClip = new Rect(45, 40, 5, 10), false },
        { "camera moved", s => s.Fixture.Camera.Transform.LocalPosition += new Vector3(1, 0, 0), true },
        { "camera background", s => s.Fixture.Camera.BackgroundColor = Color.Blue, true },
        { "window resized", s => s.Fixture.Host.SetScreenSize(120, 100), true },
        { "vertices moved by the shader", s => s.MeshRenderer.Material = new Material(new Shader("test/wave", WaveShader)), true },
    };

    private const string WaveShader = """
        #ifdef VERTEX
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition + vec3(sin(vertexPosition.y), 0.0, 0.0), 1.0); }
        #endif
        #ifdef FRAGMENT
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        #endif
        """;

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsDrawnAgain(string what, Action<Scene> change, bool whole)
    {
        using var s = new Scene();
        s.Step();
        s.Step();
        Assert.Empty(s.Renderer.LastFrameDamage);
        change(s);
        s.Step();
        Assert.True(s.Renderer.LastFrameDamage.Count > 0, $"{what}: nothing drawn again");
        Assert.True(whole == (s.Renderer.LastFrameDamage is [{ Width: >= 100, Height: 100 }]), $"{what}: {string.Join(", ", s.Renderer.LastFrameDamage)}");
    }

    [Fact]
    public void TexturesChangingUnderTheSameObjectsAreDrawnAgain()
    {
        using var s = new Scene();
        var video = RenderFixture.Solid(Color.Red);
        s.Still.Sprite = new Sprite(video);
        var target = new RenderTexture(8, 8);
        s.Moving.Sprite = new Sprite(target);
        s.Step();
        s.Step();
        // a render texture's pixels may change with any draw into it: its sprite is drawn every frame
        var damage = Assert.Single(s.Renderer.LastFrameDamage);
        Assert.True(damage.X > 50, damage.ToString());

        // a new frame of a video replaces the pixels of the same texture
        video.SetPixels32(new byte[16]);
        video.Apply();
        s.Step();
        Assert.Contains(s.Renderer.LastFrameDamage, r => r.X < 20 && r.Y < 20);
    }

    [Fact]
    public void ScreenItemsReachOnlyTheirClipAndAFrameDrawnTheUsualWayMakesTheNextWhole()
    {
        using var s = new Scene();
        s.QuadClip = new Rect(45, 40, 5, 10);
        s.Step();
        s.QuadColor = Color.Blue;
        s.Step();
        var damage = Assert.Single(s.Renderer.LastFrameDamage);
        Assert.True(damage.X >= 43 && damage.XMax <= 52, $"only the clipped part of the quad changes: {damage}");

        // a frame the backend cannot keep is drawn whole, and the one after it is whole again
        s.Backend.Keeps = false;
        s.Step();
        Assert.Empty(s.Renderer.LastFrameDamage);
        Assert.Contains("still", s.Backend.Passes.Single().Drawn);
        s.Backend.Keeps = true;
        s.Step();
        Assert.True(s.Whole);
    }
}
