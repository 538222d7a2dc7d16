using System.Collections.Concurrent;

namespace Quillon.Platform.Text;

/// <summary>
/// Ordered font families; each character is drawn from the first family that has it. The first
/// family gives the line metrics. All of it is managed code, so the window and the headless host
/// measure exactly the same.
/// </summary>
public sealed class FontStack
{
    private static readonly Lazy<FontStack> SystemStack = new(() => SystemFonts.LoadDefaultStack());
    private readonly FontFamily[] _families;
    private readonly ConcurrentDictionary<long, ResolvedGlyph> _cache = new();

    public FontStack(IEnumerable<FontFamily> families)
    {
        _families = families.ToArray();
        if (_families.Length == 0)
            throw new ArgumentException("a font stack needs at least one family", nameof(families));
    }

    /// <summary>
    /// The player's fonts: DejaVu Sans for Latin and Cyrillic, Noto Sans CJK for Japanese, Chinese and
    /// Korean. Loaded once; throws <see cref="FontNotFoundException"/> naming the package when missing.
    /// </summary>
    public static FontStack Default => SystemStack.Value;

    public IReadOnlyList<FontFamily> Families => _families;

    public FontFamily Primary => _families[0];

    /// <summary>The face and glyph that draw a codepoint in a style.</summary>
    public ResolvedGlyph Resolve(int codepoint, bool bold = false, bool italic = false)
    {
        var key = ((long)codepoint << 2) | (bold ? 1L : 0) | (italic ? 2L : 0);
        if (_cache.TryGetValue(key, out var hit))
            return hit;
        var r = ResolveUncached(codepoint, bold, italic);
        _cache[key] = r;
        return r;
    }

    private ResolvedGlyph ResolveUncached(int codepoint, bool bold, bool italic)
    {
        foreach (var family in _families)
        {
            if (!family.Regular.HasGlyph(codepoint))
                continue;
            var face = family.Select(bold, italic);
            var glyph = face.GlyphIndex(codepoint);
            if (glyph == 0)
            {
                face = family.Regular;
                glyph = face.GlyphIndex(codepoint);
            }
            return new ResolvedGlyph(face, glyph, bold && !face.IsBold, italic && !face.IsItalic);
        }
        // No family has it: the primary face draws its missing-glyph box.
        var primary = Primary.Select(bold, italic);
        return new ResolvedGlyph(primary, 0, bold && !primary.IsBold, italic && !primary.IsItalic);
    }

    /// <summary>Advance of one character in pixels at a size; control characters have none.</summary>
    public float Advance(int codepoint, float size, bool bold = false, bool italic = false)
    {
        if (codepoint == '\t')
            return 4 * Advance(' ', size, bold, italic);
        if (codepoint < 0x20 || codepoint == 0x200B)
            return 0;
        var r = Resolve(codepoint, bold, italic);
        return r.Face.Advance(r.Glyph, size);
    }

    public float Ascent(float size) => Primary.Regular.AscentAt(size);

    public float Descent(float size) => Primary.Regular.DescentAt(size);

    /// <summary>Baseline-to-baseline distance at a size, from the primary family.</summary>
    public float LineHeight(float size) => Primary.Regular.LineHeightAt(size);

    /// <summary>Width of plain text (no markup) in pixels, kerned as it is laid out; the widest line when it holds "\n".</summary>
    public float MeasureWidth(string text, float size, bool bold = false, bool italic = false) =>
        TextLayout.MeasureWidth(this, text, size, bold, italic);
}
