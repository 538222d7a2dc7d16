using System.Numerics;
using Quillon.Platform.Text;

namespace Quillon.Platform.Rendering;

/// <summary>
/// A line (or lines) of text drawn in the scene. One font pixel is 0.1 x <see cref="CharacterSize"/> local units;
/// <see cref="Anchor"/> names the point of the text's box that sits at the object's origin, and also aligns the lines.
/// Glyph positions come from the shared text layout, so every backend places them alike.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private int _fontSize = 16;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private bool _richText;
    private FontStack? _fonts;
    private TextLayoutResult? _layout;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>Font size in font pixels.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor
    {
        get => _anchor;
        set => Set(ref _anchor, value);
    }

    /// <summary>Read markup tags (bold, italic, size, colour); off by default so names and variables show as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Scales the text; 1 gives 0.1 local units per font pixel.</summary>
    public float CharacterSize { get; set; } = 1f;

    /// <summary>The fonts to draw with; the system stack by default.</summary>
    public FontStack Fonts
    {
        get => _fonts ?? FontStack.Default;
        set
        {
            _fonts = value;
            _layout = null;
        }
    }

    public float UnitsPerPixel => 0.1f * CharacterSize;

    /// <summary>Glyphs in font pixels, y down from the top of the text's box.</summary>
    public TextLayoutResult Layout => _layout ??= TextLayout.Layout(_text,
        new TextSettings
        {
            Fonts = Fonts,
            FontSize = _fontSize,
            Color = Vector4.One,
            RichText = _richText,
            Alignment = _anchor,
            HorizontalOverflow = HorizontalOverflow.Overflow,
            VerticalOverflow = VerticalOverflow.Overflow,
        },
        float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>A layout point (font pixels, y down from the box's top) in local units (y up, anchor at the origin).</summary>
    public Vector2 LayoutToLocal(float x, float y)
    {
        var l = Layout;
        var (fx, fy) = AnchorFractions(_anchor);
        var u = UnitsPerPixel;
        return new Vector2((x - fx * l.Width) * u, (fy * l.Height - y) * u);
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (_text.Length == 0)
                return default;
            var l = Layout;
            var a = LayoutToLocal(0, l.Height);
            var b = LayoutToLocal(l.Width, 0);
            return Bounds.FromMinMax(new Vector3(a, 0), new Vector3(b, 0));
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        if (_text.Length == 0)
            return;
        context.Add(new DrawCall
        {
            Kind = DrawKind.Text,
            Text = this,
            World = Transform.WorldMatrix,
            Material = MaterialOrDefault(context),
            Color = Color,
        });
    }

    /// <summary>Horizontal and vertical position of the anchor in the box: 0 = left / top, 1 = right / bottom.</summary>
    public static (float X, float FromTop) AnchorFractions(TextAnchor a) => TextLayout.AnchorFractions(a);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _layout = null;
    }
}
