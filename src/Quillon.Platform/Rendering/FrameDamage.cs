using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Platform.Text;

namespace Quillon.Platform.Rendering;

/// <summary>
/// Finds the part of the window that must be drawn again. Each frame's draws, in drawing order (a camera's
/// clear, its draws, then the screen items), are reduced to what decides their pixels (objects by identity,
/// values by a running hash) and where on the window they can land. A pixel that only draws with an
/// identical counterpart at the same place in the previous frame's order comes out the same, so only the
/// bounds of the draws without one (old and new) need drawing again.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>Beyond this share of the window a whole redraw costs no more than the pieces.</summary>
    private const float WholeShare = 0.6f;

    /// <summary>Rectangles drawn apart at most; more are merged into their nearest.</summary>
    private const int MaxRects = 4;

    private List<Item> _previous = new();
    private List<Item> _current = new();
    private int _width, _height;
    private bool _valid;
    private long _frame;

    /// <summary>Bounds, in window pixels (origin bottom-left), of the draws added this frame, in order.</summary>
    public Rect BoundsAt(int index) => _current[index].Bounds;

    public int Count => _current.Count;

    /// <summary>
    /// Index of the first draw that differs from the previous frame's at the same place in the order (the
    /// count when none does, 0 when the previous frame is gone), as of the last <see cref="Compute"/>.
    /// </summary>
    public int FirstChange { get; private set; }

    private readonly struct Item
    {
        public readonly object? Geometry, Material, Shader, Overrides, Texture;
        public readonly ulong Hash;
        public readonly Rect Bounds;

        public Item(object? geometry, object? material, object? shader, object? overrides, object? texture, ulong hash, Rect bounds)
        {
            Geometry = geometry;
            Material = material;
            Shader = shader;
            Overrides = overrides;
            Texture = texture;
            Hash = hash;
            Bounds = bounds;
        }

        public bool SameAs(in Item o) => Hash == o.Hash && ReferenceEquals(Geometry, o.Geometry) && ReferenceEquals(Material, o.Material)
            && ReferenceEquals(Shader, o.Shader) && ReferenceEquals(Overrides, o.Overrides) && ReferenceEquals(Texture, o.Texture)
            && Bounds == o.Bounds;
    }

    /// <summary>Starts a frame of a window size; a new size makes the whole window new.</summary>
    public void Begin(int width, int height)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        if (width != _width || height != _height)
            _valid = false;
        _width = width;
        _height = height;
        _frame++;
    }

    /// <summary>The previous frame's pixels are gone (or were drawn past this): the next frame is drawn whole.</summary>
    public void Invalidate() => _valid = false;

    private Rect Whole => new(0, 0, _width, _height);

    /// <summary>A camera drawing to the window: its clear and its projection decide every pixel after it.</summary>
    public void AddCamera(Camera camera)
    {
        var h = Hash.Start;
        h = Hash.Add(h, camera.ViewProjection);
        h = Hash.Add(h, (ulong)camera.ClearFlags);
        h = Hash.Add(h, camera.BackgroundColor);
        _current.Add(new Item(camera, null, null, null, null, h, Whole));
    }

    /// <summary>One draw of a camera drawing to the window with that world-to-device matrix.</summary>
    public void AddDraw(in DrawCall c, Matrix4x4 viewProjection)
    {
        var h = Hash.Start;
        h = Hash.Add(h, (ulong)c.Kind);
        h = Hash.Add(h, c.World);
        h = Hash.Add(h, c.Color);
        h = AddMaterial(h, c.Material, c.Overrides);
        var main = c.MainTexture;
        h = AddTexture(h, main);
        object? geometry = null;
        Rect bounds;
        var local = Matrix4x4.Identity;
        switch (c.Kind)
        {
            case DrawKind.Sprite when c.Sprite is { } s:
                geometry = s;
                bounds = Project(c.World, viewProjection, stackalloc Vector3[] { new(s.Min, 0), new(s.Min.X + s.Size.X, s.Min.Y, 0), new(s.Min.X, s.Min.Y + s.Size.Y, 0), new(s.Min + s.Size, 0) });
                break;
            case DrawKind.Mesh when c.Mesh is { } m:
                // meshes are often filled in place: their content decides, not their version
                geometry = m;
                h = Hash.Add(h, MemoryMarshal.Cast<Vector3, uint>(m.Vertices));
                h = Hash.Add(h, MemoryMarshal.Cast<Vector2, uint>(m.Uvs));
                h = Hash.Add(h, MemoryMarshal.Cast<Color, uint>(m.Colors));
                h = Hash.Add(h, MemoryMarshal.Cast<int, uint>(m.Triangles.AsSpan(0, Math.Min(m.IndexCount, m.Triangles.Length))));
                bounds = Project(c.World, viewProjection, m.Vertices);
                break;
            case DrawKind.Text when c.Text is { } t:
                var layout = t.Layout;
                geometry = layout;
                h = Hash.Add(h, t.UnitsPerPixel);
                h = Hash.Add(h, (ulong)t.Anchor);
                var (fx, fy) = TextMesh.AnchorFractions(t.Anchor);
                var u = t.UnitsPerPixel;
                local = Matrix4x4.CreateTranslation(-fx * layout.Width, -fy * layout.Height, 0) * Matrix4x4.CreateScale(u, -u, 1);
                var box = GlyphBounds(layout.Glyphs);
                bounds = Project(local * c.World, viewProjection, stackalloc Vector3[] { new(box.X, box.Y, 0), new(box.XMax, box.Y, 0), new(box.X, box.YMax, 0), new(box.XMax, box.YMax, 0) });
                break;
            default:
                bounds = default;
                break;
        }
        // a shader that moves vertices itself may draw anywhere
        if (!KeepsVertices(c.Material.Shader))
            bounds = Whole;
        if (c.Clip is { } clip)
        {
            h = Hash.Add(h, clip);
            bounds = bounds.Intersect(Project(c.World, viewProjection, stackalloc Vector3[] { new(clip.X, clip.Y, 0), new(clip.XMax, clip.Y, 0), new(clip.X, clip.YMax, 0), new(clip.XMax, clip.YMax, 0) }));
        }
        _current.Add(new Item(geometry, c.Material, c.Material.Shader, c.Overrides, main, h, bounds));
    }

    /// <summary>One item of the screen list (window pixels, origin bottom-left).</summary>
    public void AddScreenItem(in ScreenItem item)
    {
        var h = Hash.Start;
        h = Hash.Add(h, (ulong)item.Kind);
        h = Hash.Add(h, item.Rect);
        h = Hash.Add(h, item.Uv);
        h = Hash.Add(h, item.Color);
        h = Hash.Add(h, item.Clip.HasValue ? 1UL : 0UL);
        if (item.Clip is { } c)
            h = Hash.Add(h, c);
        h = Hash.Add(h, item.FontSize);
        h = Hash.Add(h, (ulong)item.Anchor);
        if (item.Material is { } m)
            h = AddMaterial(h, m, null);
        h = AddTexture(h, item.Texture);
        Rect bounds;
        if (item.Kind == ScreenItemKind.Quad)
            bounds = item.Rect;
        else if (item.Layout is { } laid)
        {
            h = AddGlyphs(h, laid.Glyphs);
            // layout y runs down from the box top; the window's y runs up
            var box = GlyphBounds(laid.Glyphs);
            bounds = new Rect(item.Rect.X + box.X, item.Rect.Y - box.YMax, box.Width, box.Height);
        }
        else
        {
            h = Hash.Add(h, item.Text);
            // placed by its anchor once laid out: anywhere on the window
            bounds = Whole;
        }
        if (item.Material is { } own && !KeepsVertices(own.Shader))
            bounds = Whole;
        if (item.Clip is { } clipRect)
            bounds = bounds.Intersect(clipRect);
        _current.Add(new Item(null, item.Material, item.Material?.Shader, null, item.Texture, h, bounds));
    }

    /// <summary>
    /// The rectangles to draw again, in whole window pixels; none when the frame is the previous one, the whole
    /// window when it is new or mostly changed.
    /// </summary>
    public void Compute(List<Rect> rects)
    {
        rects.Clear();
        if (!_valid)
        {
            _valid = true;
            FirstChange = 0;
            rects.Add(Whole);
            return;
        }
        var n = Math.Max(_previous.Count, _current.Count);
        FirstChange = n;
        for (var i = 0; i < n; i++)
        {
            var hasOld = i < _previous.Count;
            var hasNew = i < _current.Count;
            if (hasOld && hasNew && _previous[i].SameAs(_current[i]))
                continue;
            FirstChange = Math.Min(FirstChange, i);
            if (hasOld)
                AddRect(rects, _previous[i].Bounds);
            if (hasNew)
                AddRect(rects, _current[i].Bounds);
        }
        if (rects.Count == 0)
            return;
        var area = 0f;
        foreach (var r in rects)
            area += r.Width * r.Height;
        if (area >= WholeShare * _width * _height)
        {
            rects.Clear();
            rects.Add(Whole);
        }
    }

    // Whole pixels with a pixel's margin for rounding, inside the window; overlapping rectangles merge, and
    // beyond MaxRects the pair whose union adds least merges.
    private void AddRect(List<Rect> rects, Rect r)
    {
        if (r.Width <= 0 || r.Height <= 0 || float.IsNaN(r.X) || float.IsNaN(r.Y))
            return;
        var x0 = Math.Max(0, MathF.Floor(r.X) - 1);
        var y0 = Math.Max(0, MathF.Floor(r.Y) - 1);
        var x1 = Math.Min(_width, MathF.Ceiling(r.XMax) + 1);
        var y1 = Math.Min(_height, MathF.Ceiling(r.YMax) + 1);
        if (x1 <= x0 || y1 <= y0)
            return;
        var add = new Rect(x0, y0, x1 - x0, y1 - y0);
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < rects.Count; i++)
            {
                if (Overlap(rects[i], add))
                {
                    add = Union(rects[i], add);
                    rects.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }
        rects.Add(add);
        while (rects.Count > MaxRects)
        {
            var best = (a: 0, b: 1, cost: float.MaxValue);
            for (var a = 0; a < rects.Count; a++)
            {
                for (var b = a + 1; b < rects.Count; b++)
                {
                    var u = Union(rects[a], rects[b]);
                    var cost = u.Width * u.Height - rects[a].Width * rects[a].Height - rects[b].Width * rects[b].Height;
                    if (cost < best.cost)
                        best = (a, b, cost);
                }
            }
            var joined = Union(rects[best.a], rects[best.b]);
            rects.RemoveAt(best.b);
            rects.RemoveAt(best.a);
            AddRect(rects, joined);
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private Rect Project(Matrix4x4 world, Matrix4x4 viewProjection, ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
            return default;
        var m = world * viewProjection;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var v = Vector4.Transform(new Vector4(p, 1), m);
            // behind the eye or degenerate: no bound to trust
            if (v.W <= 1e-6f || !float.IsFinite(v.X) || !float.IsFinite(v.Y))
                return Whole;
            var s = new Vector2((v.X / v.W + 1) * 0.5f * _width, (v.Y / v.W + 1) * 0.5f * _height);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }

    // Where a text's glyphs can ink, in layout pixels (y down): each glyph's em box stretched generously
    // (overhangs, slant, synthetic bold). The layout's box draws nothing of its own.
    private static Rect GlyphBounds(IReadOnlyList<PositionedGlyph> glyphs)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.IsVisible)
                continue;
            var s = g.Size;
            min = Vector2.Min(min, new Vector2(g.X - s, g.Y - 2 * s));
            max = Vector2.Max(max, new Vector2(g.X + Math.Max(g.Advance, s) + 1.5f * s, g.Y + s));
        }
        return min.X > max.X ? default : Rect.FromMinMax(min, max);
    }

    private ulong AddMaterial(ulong h, Material m, MaterialProperties? overrides)
    {
        h = Hash.Add(h, (ulong)(uint)m.Properties.Version);
        h = Hash.Add(h, m.VariantKey);
        foreach (var t in m.Properties.Textures.Values)
            h = AddTexture(h, t);
        if (overrides is not null)
        {
            h = Hash.Add(h, (ulong)(uint)overrides.Version);
            foreach (var t in overrides.Textures.Values)
                h = AddTexture(h, t);
        }
        return h;
    }

    // A render texture's pixels change with every draw into it: a draw that samples one is never the same.
    private ulong AddTexture(ulong h, Texture? t)
    {
        if (t is null)
            return Hash.Add(h, 0UL);
        h = Hash.Add(h, (ulong)t.Id);
        h = Hash.Add(h, ((ulong)t.WrapMode << 8) | (ulong)t.FilterMode | (t.IsDestroyed ? 1UL << 16 : 0));
        return t switch
        {
            Texture2D t2 => Hash.Add(h, (ulong)(uint)t2.Version),
            RenderTexture => Hash.Add(h, (ulong)_frame),
            _ => h,
        };
    }

    private static ulong AddGlyphs(ulong h, IReadOnlyList<PositionedGlyph> glyphs)
    {
        h = Hash.Add(h, (ulong)glyphs.Count);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            h = Hash.Add(h, ((ulong)(uint)g.Codepoint << 32) | (uint)RuntimeHelpers.GetHashCode(g.Face));
            h = Hash.Add(h, ((ulong)(uint)g.Glyph << 32) | (uint)BitConverter.SingleToInt32Bits(g.Size));
            h = Hash.Add(h, ((ulong)(uint)BitConverter.SingleToInt32Bits(g.X) << 32) | (uint)BitConverter.SingleToInt32Bits(g.Y));
            h = Hash.Add(h, g.Color);
            h = Hash.Add(h, (g.SyntheticBold ? 1UL : 0) | (g.SyntheticItalic ? 2UL : 0));
        }
        return h;
    }

    private static readonly ConditionalWeakTable<Shader, object> s_keepsVertices = new();
    private static readonly object s_yes = new(), s_no = new();

    /// <summary>True when the shader's vertex stage puts each vertex where its position says (through mvp).</summary>
    internal static bool KeepsVertices(Shader shader) =>
        ReferenceEquals(s_keepsVertices.GetValue(shader, s =>
        {
            var src = s.Source;
            var vertexStages = Occurrences(src, "#ifdef VERTEX");
            var placed = vertexStages == 0
                || (vertexStages == 1 && Occurrences(src, "gl_Position") == 1 && src.Contains("gl_Position = mvp * vec4(vertexPosition, 1.0);", StringComparison.Ordinal));
            return placed ? s_yes : s_no;
        }), s_yes);

    private static int Occurrences(string text, string part)
    {
        var n = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>A running 64-bit hash: each step is one-to-one in the value, so one changed value always changes it.</summary>
    private static class Hash
    {
        public const ulong Start = 14695981039346656037UL;
        private const ulong Prime = 1099511628211UL;

        public static ulong Add(ulong h, ulong v) => (h ^ v) * Prime;

        public static ulong Add(ulong h, float v) => Add(h, (ulong)(uint)BitConverter.SingleToInt32Bits(v));

        public static ulong Add(ulong h, Color c) =>
            Add(Add(h, ((ulong)(uint)BitConverter.SingleToInt32Bits(c.R) << 32) | (uint)BitConverter.SingleToInt32Bits(c.G)),
                ((ulong)(uint)BitConverter.SingleToInt32Bits(c.B) << 32) | (uint)BitConverter.SingleToInt32Bits(c.A));

        public static ulong Add(ulong h, Vector4 c) => Add(h, new Color(c.X, c.Y, c.Z, c.W));

        public static ulong Add(ulong h, Rect r) => Add(h, new Color(r.X, r.Y, r.Width, r.Height));

        public static ulong Add(ulong h, Matrix4x4 m) =>
            Add(h, MemoryMarshal.Cast<Matrix4x4, uint>(MemoryMarshal.CreateReadOnlySpan(ref m, 1)));

        public static ulong Add(ulong h, ReadOnlySpan<uint> values)
        {
            h = Add(h, (ulong)values.Length);
            foreach (var v in values)
                h = Add(h, (ulong)v);
            return h;
        }

        public static ulong Add(ulong h, string? s)
        {
            if (s is null)
                return Add(h, ulong.MaxValue);
            h = Add(h, (ulong)s.Length);
            foreach (var ch in s)
                h = Add(h, (ulong)ch);
            return h;
        }
    }
}
