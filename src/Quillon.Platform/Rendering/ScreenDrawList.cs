using System.Numerics;
using Quillon.Platform.Text;

namespace Quillon.Platform.Rendering;

/// <summary>One item of a screen list, in window pixels (origin bottom-left, y up).</summary>
public readonly record struct ScreenItem(
    ScreenItemKind Kind,
    Rect Rect,
    Texture? Texture,
    Rect Uv,
    Color Color,
    Material? Material,
    Rect? Clip,
    string? Text,
    float FontSize,
    TextAnchor Anchor,
    TextLayoutResult? Layout = null);

public enum ScreenItemKind
{
    Quad,
    Text,
}

/// <summary>
/// Textured or coloured quads and texts drawn over the window after the cameras, in the order added,
/// each clipped to the innermost clip rectangle in force when it was added.
/// </summary>
public sealed class ScreenDrawList
{
    private readonly List<ScreenItem> _items = new();
    private readonly Stack<Rect> _clips = new();

    public IReadOnlyList<ScreenItem> Items => _items;

    public void Clear()
    {
        _items.Clear();
        _clips.Clear();
    }

    /// <summary>An item as another list holds it, clip and all.</summary>
    internal void Add(in ScreenItem item) => _items.Add(item);

    /// <summary>Limits the following items to a rectangle (inside the current clip).</summary>
    public void PushClip(Rect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without PushClip");
        _clips.Pop();
    }

    private Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>A quad of a texture (none: plain colour); uv defaults to the whole texture.</summary>
    public void AddQuad(Rect rect, Color color, Texture? texture = null, Rect? uv = null, Material? material = null) =>
        _items.Add(new ScreenItem(ScreenItemKind.Quad, rect, texture, uv ?? new Rect(0, 0, 1, 1), color, material, CurrentClip, null, 0, TextAnchor.LowerLeft));

    /// <summary>
    /// Glyphs already laid out (the UI's labels): the layout box's top-left corner goes at topLeft, in window
    /// pixels (y up), and each glyph is drawn at its layout position times its own colour and this one.
    /// </summary>
    public void AddGlyphs(TextLayoutResult layout, Vector2 topLeft, Color color) =>
        _items.Add(new ScreenItem(ScreenItemKind.Text, new Rect(topLeft.X, topLeft.Y, layout.Width, layout.Height), null, default, color, null,
            CurrentClip, layout.PlainText, layout.FontSize, TextAnchor.UpperLeft, layout));

    /// <summary>A text placed by its anchor at a point; font size in pixels.</summary>
    public void AddText(string text, Vector2 position, float fontSize, Color color, TextAnchor anchor = TextAnchor.LowerLeft) =>
        _items.Add(new ScreenItem(ScreenItemKind.Text, new Rect(position.X, position.Y, 0, 0), null, default, color, null, CurrentClip, text, fontSize, anchor));
}

/// <summary>Something that adds to the screen list every frame (the UI's layers), drawn by ascending order.</summary>
public interface IScreenLayer
{
    int Order { get; }

    void Fill(ScreenDrawList list);
}
