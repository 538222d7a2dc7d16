/*
 * Records the draw commands of one target in painting order while the UI tree is walked. UiSystem
 * makes one for each draw list and copies the commands out at the end. The clip stack and the
 * recorded clip commands change together, so culling during the walk uses the same clip as the
 * replay.
 */
using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

/// <summary>Collects the commands of one draw list and converts canvas units to target pixels.</summary>
internal sealed class UiDrawContext
{
    private readonly List<UiDrawCommand> _commands = new();
    private readonly Stack<UiRect> _clips = new();

    public UiDrawContext(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
        // The whole target is the bottom entry, so Clip has a value before any mask is pushed.
        _clips.Push(new UiRect(0, 0, width, height));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    public UiRect Clip => _clips.Peek();

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>Canvas rectangle (y up) to target pixels (origin top-left, y down).</summary>
    public UiRect ToPixels(UiRect r) =>
        new(r.X * Scale, Height - r.YMax * Scale, r.Width * Scale, r.Height * Scale);

    public void Add(UiDrawCommand c) => _commands.Add(c);

    public bool IsClippedAway(UiRect canvasRect)
    {
        var p = ToPixels(canvasRect);
        // A rectangle with neither width nor height counts as not clipped, wherever it lies.
        return !p.Overlaps(Clip) && !(p.Width == 0 && p.Height == 0);
    }

    public void PushClip(UiRect canvasRect)
    {
        // Intersecting with the current clip keeps a nested mask from showing anything its outer
        // mask hides.
        var r = ToPixels(canvasRect).Intersect(Clip);
        _clips.Push(r);
        _commands.Add(new PushClip(r));
    }

    public void PopClip()
    {
        _clips.Pop();
        _commands.Add(UI.PopClip.Instance);
    }

    /// <summary>Glyphs of a label moved to target pixels; reused while layout, rectangle and scale stay.</summary>
    public void AddGlyphs(TextLayoutResult layout, UiRect canvasRect, ref GlyphCache? cache)
    {
        var px = ToPixels(canvasRect);
        if (cache is null || cache.Layout != layout || cache.Rect != px || cache.Scale != Scale)
        {
            var list = new List<PositionedGlyph>(layout.Glyphs.Count);
            foreach (var g in layout.Glyphs)
            {
                if (!g.IsVisible)
                    continue;
                // Glyph offsets run down from the rectangle's top-left corner, as px does, so they
                // need scaling but no flip.
                list.Add(g with { X = px.X + g.X * Scale, Y = px.Y + g.Y * Scale, Size = g.Size * Scale, Advance = g.Advance * Scale });
            }
            cache = new GlyphCache(layout, px, Scale, new DrawGlyphs(list));
        }
        if (cache.Command.Glyphs.Count > 0)
            _commands.Add(cache.Command);
    }

    internal sealed record GlyphCache(TextLayoutResult Layout, UiRect Rect, float Scale, DrawGlyphs Command);
}
