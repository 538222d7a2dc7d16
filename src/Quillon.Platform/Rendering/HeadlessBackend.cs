/*
 * Stands in for a graphics device by logging draws and painting sprites and meshes into float
 * arrays that can be read back as bytes. BeginFrame sizes the window and empties the log;
 * BeginTarget then stores the target, matrix and label that Clear and Draw rely on, so it must
 * come before them. Draw logs each call through Describe, then sends it by way of RasterSprite or
 * RasterMesh to Triangle, which does the coverage test, sampling and blending. Every pixel access
 * goes through TargetPixels or Sample, which share the buffers kept per texture id.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillon.Platform.Rendering;

/// <summary>
/// A backend without graphics: it records every draw, keeps render textures as CPU pixels, and fills them
/// with a plain CPU rasteriser (nearest sampling, the material's colour and blending; shader keywords are
/// not evaluated) so that readback works in tests. The window itself is only recorded unless
/// <see cref="RasterizeWindow"/> is set.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    /// <summary>
    /// Keyed by texture id: four floats (RGBA) per pixel, row after row, with row 0 at the bottom
    /// because device y = -1 maps to pixel 0.
    /// </summary>
    private readonly Dictionary<long, float[]> _pixels = new();
    private readonly List<RecordedDraw> _draws = new();
    /// <summary>
    /// Empty while the window is not rasterised; TargetPixels takes the zero length as "no buffer".
    /// </summary>
    private float[] _window = Array.Empty<float>();
    private int _screenW, _screenH;
    private RenderTexture? _target;
    private Matrix4x4 _viewProjection;
    private string _label = "";

    /// <summary>Keep a record of every draw (on by default).</summary>
    public bool Record { get; set; } = true;

    /// <summary>Rasterise window draws too, so the window can be read back.</summary>
    public bool RasterizeWindow { get; set; }

    /// <summary>Draws since the current frame began, immediate renders included.</summary>
    public IReadOnlyList<RecordedDraw> Draws => _draws;

    /// <summary>Number of screen lists drawn, and the last one's items.</summary>
    public int ScreenListsDrawn { get; private set; }

    public IReadOnlyList<ScreenItem> LastScreenItems { get; private set; } = Array.Empty<ScreenItem>();

    /// <summary>
    /// Grows by one with each EndFrame and is not reset by BeginFrame.
    /// </summary>
    public int FramesDrawn { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        // Emptied here and not in EndFrame, so a finished frame's draws can be inspected until the
        // next one begins.
        _draws.Clear();
        if (screenWidth != _screenW || screenHeight != _screenH)
        {
            _screenW = screenWidth;
            _screenH = screenHeight;
            // A resize discards the old window pixels; the new array starts at zero.
            _window = RasterizeWindow ? new float[screenWidth * screenHeight * 4] : Array.Empty<float>();
        }
        // Covers RasterizeWindow being switched on after a frame of the same size, when the resize
        // branch above does not run.
        if (RasterizeWindow && _window.Length == 0)
            _window = new float[screenWidth * screenHeight * 4];
    }

    public void BeginTarget(RenderTexture? target, Matrix4x4 viewProjection, string label)
    {
        _target = target;
        _viewProjection = viewProjection;
        // A texture's own name wins over the caller's label, which is used only for unnamed
        // textures.
        _label = target is null ? "window" : (target.Name.Length > 0 ? target.Name : label);
    }

    public void Clear(Color color)
    {
        // Null means a window that is not rasterised, so there is nothing to fill. Clears are not
        // logged in either case.
        var buf = TargetPixels(_target);
        if (buf is null)
            return;
        for (var i = 0; i < buf.Length; i += 4)
        {
            // Stored as given, without the clamp that Triangle applies, so values above 1 survive
            // until they are blended over or read as bytes.
            buf[i] = color.R;
            buf[i + 1] = color.G;
            buf[i + 2] = color.B;
            buf[i + 3] = color.A;
        }
    }

    public void Draw(ReadOnlySpan<DrawCall> calls)
    {
        var buf = TargetPixels(_target);
        var (w, h) = TargetSize(_target);
        foreach (ref readonly var c in calls)
        {
            // Logged before the buffer check, so window draws are recorded even when no window
            // pixels are kept.
            if (Record)
                _draws.Add(Describe(c, w, h));
            if (buf is null)
                continue;
            // Text has no case here: it appears in the log but leaves no pixels.
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    RasterSprite(c, buf, w, h);
                    break;
                case DrawKind.Mesh:
                    RasterMesh(c, buf, w, h);
                    break;
            }
        }
    }

    /// <summary>
    /// Only the target is reset; the matrix and label stay until the next BeginTarget.
    /// </summary>
    public void EndTarget() => _target = null;

    public void DrawScreen(ScreenDrawList list, int screenWidth, int screenHeight)
    {
        ScreenListsDrawn++;
        // Copied so that refilling the list later does not change what was captured. The items are
        // kept for inspection, not rasterised.
        LastScreenItems = list.Items.ToArray();
    }

    public void EndFrame() => FramesDrawn++;

    public void Blit(Texture source, RenderTexture target, Vector2 scale, Vector2 offset, Material? material)
    {
        // Cannot be null: for a render texture TargetPixels creates the buffer when it is missing.
        var buf = TargetPixels(target)!;
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                // Samples at pixel centres, then scales and shifts. With height 4, scale.Y = -1
                // and offset.Y = 1, row 0 reads v = 0.125 * -1 + 1 = 0.875, which flips the
                // picture.
                var uv = new Vector2((x + 0.5f) / target.Width, (y + 0.5f) / target.Height) * scale + offset;
                var c = Sample(source, uv);
                var i = (y * target.Width + x) * 4;
                // Overwrites the target without blending; the material plays no part.
                buf[i] = c.R;
                buf[i + 1] = c.G;
                buf[i + 2] = c.B;
                buf[i + 3] = c.A;
            }
        }
    }

    public byte[] ReadPixels(RenderTexture? target, int x, int y, int width, int height)
    {
        var (tw, th) = TargetSize(target);
        var buf = TargetPixels(target);
        // Starts as zeros, which is what the caller gets for a window without pixels and for any
        // part of the rectangle outside the target. Rows run bottom to top.
        var result = new byte[width * height * 4];
        if (buf is null)
            return result;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                var sx = x + col;
                var sy = y + row;
                if (sx < 0 || sy < 0 || sx >= tw || sy >= th)
                    continue;
                var s = (sy * tw + sx) * 4;
                var d = (row * width + col) * 4;
                for (var k = 0; k < 4; k++)
                    result[d + k] = Color.ToByte(buf[s + k]);
            }
        }
        return result;
    }

    /// <summary>
    /// Forgets the pixels; if the texture is used as a target again, TargetPixels starts it from
    /// zeros.
    /// </summary>
    public void Release(Texture texture) => _pixels.Remove(texture.Id);

    public void Dispose() => _pixels.Clear();

    private (int W, int H) TargetSize(RenderTexture? t) => t is null ? (_screenW, _screenH) : (t.Width, t.Height);

    private float[]? TargetPixels(RenderTexture? t)
    {
        if (t is null)
            return RasterizeWindow && _window.Length > 0 ? _window : null;
        if (!_pixels.TryGetValue(t.Id, out var buf))
        {
            // Made on first use, at the texture's size at that moment, and registered with the
            // texture through AddOwner so that it knows this backend holds data for it.
            buf = new float[t.Width * t.Height * 4];
            _pixels[t.Id] = buf;
            t.AddOwner(this);
        }
        return buf;
    }

    private RecordedDraw Describe(in DrawCall c, int w, int h)
    {
        // Sprites and meshes bring their own bounds; text takes those of its renderer.
        var local = c.Kind switch
        {
            DrawKind.Sprite => c.Sprite!.Bounds,
            DrawKind.Mesh => c.Mesh!.Bounds,
            _ => c.Renderer.LocalBounds,
        };
        var wb = local.Transform(c.World);
        var lo = ToPixel(wb.Min, w, h);
        var hi = ToPixel(wb.Max, w, h);
        // The projected corners can change order, so they are sorted per axis before the rectangle
        // is built.
        var rect = Rect.FromMinMax(Vector2.Min(lo, hi), Vector2.Max(lo, hi));
        // Matches the tints of RasterMesh and RasterSprite: the call's colour counts for sprites
        // but not for meshes.
        var color = c.Kind == DrawKind.Mesh ? c.Material.Color : c.Color * c.Material.Color;
        return new RecordedDraw(_label, c.Kind, c.Renderer, c.Renderer.SceneObject.Name, c.Material.Shader.Name,
            string.Join(' ', c.Material.EnabledKeywords), c.Material.Blend, c.Z, rect, color, c.MainTexture?.Name, c.Text?.Text);
    }

    private Vector2 ToPixel(Vector3 world, int w, int h)
    {
        // Maps -1..1 to 0..size with no division by w, which suits an orthographic matrix: the
        // centre of a 200 x 100 target lands on (100, 50).
        var ndc = Vector3.Transform(world, _viewProjection);
        return new Vector2((ndc.X + 1) * 0.5f * w, (ndc.Y + 1) * 0.5f * h);
    }

    private void RasterSprite(in DrawCall c, float[] buf, int w, int h)
    {
        var s = c.Sprite!;
        var min = s.Min;
        var max = min + s.Size;
        var (uv0, uv1) = s.Uv;
        // Corners in the order bottom-left, bottom-right, top-left, top-right; uv below must keep
        // the same order. The two triangles share the edge between corners 1 and 2.
        Span<Vector3> pos = stackalloc Vector3[] { new(min.X, min.Y, 0), new(max.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0) };
        Span<Vector2> uv = stackalloc Vector2[] { uv0, new(uv1.X, uv0.Y), new(uv0.X, uv1.Y), uv1 };
        var tint = c.Color * c.Material.Color;
        var tex = s.Texture;
        Triangle(buf, w, h, c, tex, tint, pos[0], pos[2], pos[1], uv[0], uv[2], uv[1], Color.White, Color.White, Color.White);
        Triangle(buf, w, h, c, tex, tint, pos[2], pos[3], pos[1], uv[2], uv[3], uv[1], Color.White, Color.White, Color.White);
    }

    private void RasterMesh(in DrawCall c, float[] buf, int w, int h)
    {
        var m = c.Mesh!;
        // White leaves the tint and vertex colours unchanged when the draw has no texture.
        var tex = c.MainTexture ?? Texture2D.White;
        var tint = c.Material.Color;
        var tris = m.Triangles;
        // An incomplete last triangle is dropped: with IndexCount 7, only the triangles at 0 and 3
        // are drawn.
        for (var i = 0; i + 2 < m.IndexCount; i += 3)
        {
            int a = tris[i], b = tris[i + 1], d = tris[i + 2];
            // Skips a triangle that points past the vertex array and carries on with the rest.
            if (a >= m.Vertices.Length || b >= m.Vertices.Length || d >= m.Vertices.Length)
                continue;
            Triangle(buf, w, h, c, tex, tint, m.Vertices[a], m.Vertices[b], m.Vertices[d], m.UvAt(a), m.UvAt(b), m.UvAt(d), m.ColorAt(a), m.ColorAt(b), m.ColorAt(d));
        }
    }

    private void Triangle(float[] buf, int w, int h, in DrawCall c, Texture tex, Color tint,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector2 t0, Vector2 t1, Vector2 t2, Color c0, Color c1, Color c2)
    {
        var m = c.World * _viewProjection;
        Vector2 P(Vector3 v)
        {
            var n = Vector3.Transform(v, m);
            return new Vector2((n.X + 1) * 0.5f * w, (n.Y + 1) * 0.5f * h);
        }
        var a = P(p0);
        var b = P(p1);
        var d = P(p2);
        // Twice the signed area in pixels, positive when the corners run counter-clockwise.
        var area = Cross(b - a, d - a);
        // A collapsed triangle covers nothing, and the weights below divide by this area.
        if (MathF.Abs(area) < 1e-12f)
            return;
        // Both windings are drawn. Swapping two corners makes the edge tests positive inside;
        // their uvs and colours must swap along or the picture would be mirrored.
        if (area < 0)
        {
            (b, d) = (d, b);
            (t1, t2) = (t2, t1);
            (c1, c2) = (c2, c1);
            area = -area;
        }
        // The bounding box is cut to the target, which keeps the buffer index in range. A triangle
        // wholly outside gives an empty loop: x from 5 to 7 at width 4 yields x0 = 5 and x1 = 3.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, d.X))));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, d.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, d.Y))));
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, d.Y))));
        var blend = c.Material.Blend;
        // A pixel centre on an edge shared by two triangles belongs to one of them only (top-left rule).
        var e0 = TopLeft(b, d);
        // Neighbours on either side of a shared edge walk it in opposite directions once both are
        // counter-clockwise, so the test holds for just one of them and translucent seams are not
        // blended twice.
        var e1 = TopLeft(d, a);
        var e2 = TopLeft(a, b);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var f0 = Cross(d - b, p - b);
                var f1 = Cross(a - d, p - d);
                var f2 = Cross(b - a, p - a);
                if (f0 < 0 || f1 < 0 || f2 < 0 || (f0 == 0 && !e0) || (f1 == 0 && !e1) || (f2 == 0 && !e2))
                    continue;
                // Each edge value over the area is the weight of the opposite corner. For a =
                // (0,0), b = (4,0), d = (0,4) the area is 16; at (0.5, 0.5) f0 is 12 and f1 is 2,
                // giving weights 0.75, 0.125 and 0.125.
                var w0 = f0 / area;
                var w1 = f1 / area;
                var w2 = 1 - w0 - w1;
                var uv = t0 * w0 + t1 * w1 + t2 * w2;
                var vc = c0 * w0 + c1 * w1 + c2 * w2;
                var src = Sample(tex, uv) * vc * tint;
                var i = (y * w + x) * 4;
                // Read in full before the writes, since every channel's blend also needs the old
                // alpha.
                var dst = new Color(buf[i], buf[i + 1], buf[i + 2], buf[i + 3]);
                buf[i] = Math.Clamp(blend.Apply(src.R, dst.R, src.A, dst.A, src.R, dst.R), 0, 1);
                buf[i + 1] = Math.Clamp(blend.Apply(src.G, dst.G, src.A, dst.A, src.G, dst.G), 0, 1);
                buf[i + 2] = Math.Clamp(blend.Apply(src.B, dst.B, src.A, dst.A, src.B, dst.B), 0, 1);
                // Coverage accumulates as "over" whatever the colour blending, as on the graphics side.
                buf[i + 3] = Math.Clamp(src.A + dst.A * (1 - src.A), 0, 1);
            }
        }
    }

    // Counter-clockwise winding with y up: a left edge goes down, a top edge goes left.
    private static bool TopLeft(Vector2 from, Vector2 to) => to.Y < from.Y || (to.Y == from.Y && to.X < from.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private Color Sample(Texture tex, Vector2 uv)
    {
        // Keeps only the fraction, so -0.25 becomes 0.75; other wrap modes fall through to the
        // clamp and repeat the edge texel.
        if (tex.WrapMode == TextureWrapMode.Repeat)
            uv = new Vector2(uv.X - MathF.Floor(uv.X), uv.Y - MathF.Floor(uv.Y));
        // The clamp also catches uv = 1 exactly, which would give index 4 in a texture 4 wide
        // instead of 3.
        var x = Math.Clamp((int)MathF.Floor(uv.X * tex.Width), 0, tex.Width - 1);
        var y = Math.Clamp((int)MathF.Floor(uv.Y * tex.Height), 0, tex.Height - 1);
        switch (tex)
        {
            case Texture2D t2:
            {
                var px = t2.Decoded();
                var i = (y * t2.Width + x) * 4;
                return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
            }
            // A render texture without pixels here falls to the default and reads as clear;
            // sampling does not create a buffer.
            case RenderTexture rt when _pixels.TryGetValue(rt.Id, out var buf):
            {
                var i = (y * rt.Width + x) * 4;
                return new Color(buf[i], buf[i + 1], buf[i + 2], buf[i + 3]);
            }
            default:
                return Color.Clear;
        }
    }
}
