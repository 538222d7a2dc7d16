/*
 * Draws text in its node's rectangle and reports the text's preferred sizes to layout. Setters go
 * through Set, which drops the cached settings, layout and measurements; the next read of Layout,
 * PreferredWidth or GetPreferredHeight computes them again. Colour is the exception: it is
 * inherited and bypasses Set, so Layout compares it with the cached settings. Emit takes the
 * current Layout and hands its glyphs to the draw context.
 */
using System.Numerics;
using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

/// <summary>Text in the node's rectangle: rich-text runs, wrapping, alignment, overflow and best fit.</summary>
public sealed class Label : Graphic, ILayoutSource
{
    private string _text = "";
    private TextSettings? _settings;
    /// <summary>
    /// Stays null until first read; the getter then stores the default directly, without Set, so
    /// building Settings does not clear caches.
    /// </summary>
    private FontStack? _fonts;
    private float _fontSize = 28;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private HorizontalOverflow _hOverflow = HorizontalOverflow.Wrap;
    private VerticalOverflow _vOverflow = VerticalOverflow.Overflow;
    /// <summary>
    /// NaN marks the width as not measured yet.
    /// </summary>
    private float _prefWidth = float.NaN;
    /// <summary>
    /// Last measured height with the width it was wrapped at. NaN differs from every number, so the
    /// first request always measures.
    /// </summary>
    private (float Width, float Height) _prefHeight = (float.NaN, 0);
    private float _lineSpacing = 1;
    private TextLayoutResult? _layout;
    /// <summary>
    /// Rectangle size that _layout was made for; a different size forces a new layout.
    /// </summary>
    private (float W, float H) _layoutSize;
    /// <summary>
    /// Belongs to the current _layout and must be cleared whenever that is replaced.
    /// </summary>
    private UiDrawContext.GlyphCache? _glyphCache;

    public Label()
    {
        Color = new Vector4(0, 0, 0, 1);
    }

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }

    /// <summary>Font stack; the player's default fonts unless set.</summary>
    public FontStack Fonts { get => _fonts ??= FontStack.Default; set => Set(ref _fonts, value); }

    /// <summary>Size in canvas units; with best fit the size chosen is <see cref="UsedFontSize"/>.</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    public bool BestFit { get => _bestFit; set => Set(ref _bestFit, value); }

    public int MinSize { get => _minSize; set => Set(ref _minSize, value); }

    public int MaxSize { get => _maxSize; set => Set(ref _maxSize, value); }

    public HorizontalOverflow HorizontalOverflow { get => _hOverflow; set => Set(ref _hOverflow, value); }

    public VerticalOverflow VerticalOverflow { get => _vOverflow; set => Set(ref _vOverflow, value); }

    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>
    /// Built on demand and kept until Set, or a colour change seen by Layout, discards it.
    /// </summary>
    public TextSettings Settings => _settings ??= new TextSettings
    {
        Fonts = Fonts,
        FontSize = _fontSize,
        Color = Color,
        RichText = _richText,
        Alignment = _alignment,
        HorizontalOverflow = _hOverflow,
        VerticalOverflow = _vOverflow,
        LineSpacing = _lineSpacing,
        BestFit = _bestFit,
        MinSize = _minSize,
        MaxSize = _maxSize,
    };

    /// <summary>The text laid out in the node's current rectangle (canvas units, from its top-left corner).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var size = (Rect.Width, Rect.Height);
            // Moving the node without resizing it keeps the layout, because only width and height
            // are compared.
            if (_layout is null || size != _layoutSize || _settings is null || _settings.Color != Color)
            {
                // Settings must go before the layout call, or the text would be laid out again in
                // the old colour. The measured sizes are kept.
                if (_settings != null && _settings.Color != Color)
                    _settings = null;
                _layout = TextLayout.Layout(_text, Settings, size.Width, size.Height);
                _layoutSize = size;
                _glyphCache = null;
            }
            return _layout;
        }
    }

    /// <summary>The font size in use: the best-fit choice, or FontSize.</summary>
    public float UsedFontSize => _bestFit ? Layout.FontSize : _fontSize;

    /// <summary>Width of the text on unbroken lines at FontSize.</summary>
    public float PreferredWidth
    {
        get
        {
            if (float.IsNaN(_prefWidth))
                _prefWidth = TextLayout.PreferredWidth(_text, Settings);
            return _prefWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => GetPreferredHeight(Rect.Width);

    public float GetPreferredHeight(float width)
    {
        // Only one width is remembered, so asking alternately for widths 100 and 200 measures the
        // text each time.
        if (_prefHeight.Width != width)
            _prefHeight = (width, TextLayout.PreferredHeight(_text, Settings, width));
        return _prefHeight.Height;
    }

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value keeps every cache, so setting the same text each frame costs no
        // new layout.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        // A new property that affects layout must also come through here, or stale results stay in
        // use.
        _settings = null;
        _layout = null;
        _prefWidth = float.NaN;
        _prefHeight = (float.NaN, 0);
    }

    internal override void Emit(UiDrawContext ctx)
    {
        // Reading Layout first also clears an outdated glyph cache before it is passed on below.
        var layout = Layout;
        if (layout.Glyphs.Count == 0)
            return;
        ctx.AddGlyphs(layout, Rect.Rect, ref _glyphCache);
    }

    void ILayoutSource.Measure(int axis, float width, out float min, out float pref, out float flex)
    {
        // Minimum 0 lets a layout group shrink the label below its text. The preferred height
        // wraps at the width passed in, not at the node's own.
        min = flex = 0;
        pref = axis == 0 ? PreferredWidth : GetPreferredHeight(width);
    }
}
