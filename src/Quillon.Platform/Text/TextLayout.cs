/*
 * Turns text and settings into positioned glyphs, line records and overall size, with y growing
 * downwards from the box's top-left. Layout parses the markup and calls LayoutRuns once, or
 * several times when best fit searches for a size. LayoutRuns makes one Item per character with
 * AddItems, lets Shape replace plain advances by shaped ones, has BreakLines cut the items into
 * ranges, and then places lines and glyphs. The order matters, because line breaks and widths are
 * computed from the advances that shaping leaves in the items. Lines are ranges of item indices,
 * while the results refer to positions in the plain text.
 */
using System.Numerics;
using System.Text;

namespace Quillon.Platform.Text;

/// <summary>
/// Lays text out in a box: markup runs, per-character font fallback, shaping (kerning and mark placement) of
/// the runs each face draws, wrapping, alignment, overflow and best fit. The same numbers serve UI labels and
/// scene text meshes.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Slack in pixels for box comparisons, so that rounding in summed advances doesn't wrap or
    /// reject text that just fits.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>Lays the text out in a box of this size; infinity leaves a side unbounded.</summary>
    public static TextLayoutResult Layout(string? text, TextSettings settings, float width, float height)
    {
        text ??= "";
        var runs = settings.RichText ? RichText.Parse(text) : new[] { new TextRun(text, default) };
        if (!settings.BestFit)
            return LayoutRuns(runs, settings, settings.FontSize, width, height);
        // Keeps the range valid: sizes start at 1 or above, and a maximum below the minimum is
        // raised to it.
        int lo = Math.Max(1, settings.MinSize), hi = Math.Max(lo, settings.MaxSize);
        var best = LayoutRuns(runs, settings, lo, width, height);
        // When even the smallest size doesn't fit, that layout is returned with Fits false.
        if (!best.Fits)
            return best;
        // Fitting shrinks as the size grows, so the largest fitting size is found by bisection.
        while (lo < hi)
        {
            // Rounds up so that the range shrinks on each pass: with lo 10 and hi 11, mid is 11,
            // and the next step ends at 11 or 10. Rounding down would give 10 again and loop
            // forever whenever 10 fits.
            var mid = (lo + hi + 1) / 2;
            var r = LayoutRuns(runs, settings, mid, width, height);
            if (r.Fits)
            {
                lo = mid;
                // Kept in step with lo, so the layout returned is the one for the size found.
                best = r;
            }
            else
                hi = mid - 1;
        }
        return best;
    }

    /// <summary>Width of the text on unbroken lines (only "\n" breaks).</summary>
    public static float PreferredWidth(string? text, TextSettings settings) =>
        Layout(text, settings with { BestFit = false, HorizontalOverflow = HorizontalOverflow.Overflow },
            float.PositiveInfinity, float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped at a width.</summary>
    public static float PreferredHeight(string? text, TextSettings settings, float width) =>
        Layout(text, settings with { BestFit = false, VerticalOverflow = VerticalOverflow.Overflow },
            width, float.PositiveInfinity).Height;

    /// <summary>
    /// One character of the text, with its style already resolved. It is a mutable struct held in a
    /// list, so a change must be made on a copy and written back.
    /// </summary>
    private struct Item
    {
        public int Cp;
        public int CharIndex;
        public float Size;
        public float Advance;
        public Vector4 Color;
        public ResolvedGlyph Glyph;

        // Shaped items draw glyphs[First..First+Count) (none when merged into the cluster before); Advance is their sum.
        public bool Shaped;
        public int First;
        public int Count;
    }

    /// <summary>
    /// One shaped glyph, in pixels. X and Y are offsets from the pen, with Y growing upwards, which
    /// is why LayoutRuns subtracts it from the baseline.
    /// </summary>
    private readonly record struct Placed(int Cp, int Glyph, float X, float Y, float Advance);

    private static TextLayoutResult LayoutRuns(IReadOnlyList<TextRun> runs, TextSettings s, float baseSize, float boxW, float boxH)
    {
        var fonts = s.Fonts;
        var plain = new StringBuilder();
        var items = new List<Item>();
        // Only runs without a size of their own take baseSize, so best fit leaves text inside a
        // size tag unscaled.
        foreach (var run in runs)
            AddItems(items, plain, fonts, run.Text, run.Style.Bold, run.Style.Italic, run.Style.Size ?? baseSize, run.Style.Color ?? s.Color);

        // Has to precede BreakLines, since it rewrites the advances in the items.
        var placed = Shape(items);

        var wrap = s.HorizontalOverflow == HorizontalOverflow.Wrap && !float.IsPositiveInfinity(boxW);
        var ranges = BreakLines(items, wrap ? boxW : float.PositiveInfinity);

        // Vertical placement; lines that do not fit whole are dropped when truncating.
        var lines = new List<(int Start, int End, float Width, float Top, float Ascent, float Height)>();
        float y = 0, widest = 0;
        var fits = true;
        foreach (var (start, end) in ranges)
        {
            var maxSize = 0f;
            // The tallest character sets the line's height. A line break counts as 0, so a
            // large-size "\n" doesn't stretch its line.
            for (var i = start; i < end; i++)
                maxSize = Math.Max(maxSize, items[i].Cp == '\n' ? 0 : items[i].Size);
            // An empty line, or one with just its "\n", gets the height of the base size.
            if (maxSize <= 0)
                maxSize = baseSize;
            var lh = fonts.LineHeight(maxSize);
            // The first line is tested too, so a box lower than one line yields no lines at all.
            if (s.VerticalOverflow == VerticalOverflow.Truncate && y + lh > boxH + Epsilon)
            {
                fits = false;
                break;
            }
            var w = VisibleWidth(items, start, end);
            widest = Math.Max(widest, w);
            lines.Add((start, end, w, y, fonts.Ascent(maxSize), lh));
            y += lh * s.LineSpacing;
        }
        // Line spacing scales the step between lines but not the last line's height: two lines of
        // height 20 at spacing 1.5 leave y at 60, and 60 - 30 + 20 gives 50.
        var total = lines.Count == 0 ? 0 : y - lines[^1].Height * s.LineSpacing + lines[^1].Height;
        if (widest > boxW + Epsilon || total > boxH + Epsilon)
            fits = false;

        var (hf, vf) = AnchorFractions(s.Alignment);
        // With no width limit the lines are aligned against the widest one, which also keeps
        // infinity out of the offsets below.
        var areaW = float.IsPositiveInfinity(boxW) ? widest : boxW;
        var areaH = float.IsPositiveInfinity(boxH) ? total : boxH;
        // Negative when the text is taller than the box and anchored to the middle or bottom:
        // total 120 in a height of 100 at 0.5 starts at -10, spilling equally above and below.
        var y0 = (areaH - total) * vf;
        var glyphs = new List<PositionedGlyph>();
        var outLines = new List<TextLine>(lines.Count);
        foreach (var l in lines)
        {
            var x0 = (areaW - l.Width) * hf;
            var baseline = y0 + l.Top + l.Ascent;
            var firstGlyph = glyphs.Count;
            var x = x0;
            for (var i = l.Start; i < l.End; i++)
            {
                var it = items[i];
                if (!it.Shaped)
                {
                    // A character that isn't drawn still moves the pen by its advance.
                    if (Draws(it.Cp))
                    {
                        glyphs.Add(new PositionedGlyph(it.Cp, it.Glyph.Face, it.Glyph.Glyph, it.Size, x, baseline, it.Advance,
                            it.Color, it.Glyph.SyntheticBold, it.Glyph.SyntheticItalic, it.CharIndex));
                    }
                    x += it.Advance;
                    continue;
                }
                // A character merged into the cluster before it has Count 0, so it adds no glyph
                // and no advance.
                for (var k = it.First; k < it.First + it.Count; k++)
                {
                    var p = placed[k];
                    if (Draws(p.Cp))
                    {
                        glyphs.Add(new PositionedGlyph(p.Cp, it.Glyph.Face, p.Glyph, it.Size, x + p.X, baseline - p.Y, p.Advance,
                            it.Color, it.Glyph.SyntheticBold, it.Glyph.SyntheticItalic, it.CharIndex));
                    }
                    x += p.Advance;
                }
            }
            // An index equal to items.Count means the end of the text. The range covers the line's
            // trailing spaces and "\n", although its width leaves them out.
            var firstChar = l.Start < items.Count ? items[l.Start].CharIndex : plain.Length;
            var endChar = l.End < items.Count ? items[l.End].CharIndex : plain.Length;
            outLines.Add(new TextLine(firstChar, endChar - firstChar, firstGlyph, glyphs.Count - firstGlyph,
                x0, l.Width, y0 + l.Top, baseline, l.Height));
        }
        return new TextLayoutResult(plain.ToString(), glyphs, outLines, widest, total, baseSize, fits);
    }

    /// <summary>Shaped width of plain text, trailing spaces included; the widest line when it holds "\n".</summary>
    internal static float MeasureWidth(FontStack fonts, string text, float size, bool bold, bool italic)
    {
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            var items = new List<Item>();
            AddItems(items, new StringBuilder(), fonts, line, bold, italic, size, default);
            // The returned glyphs aren't needed here; the call is made for the kerned advances it
            // writes into the items.
            Shape(items);
            widest = Math.Max(widest, items.Sum(i => i.Advance));
        }
        return widest;
    }

    /// <summary>
    /// Appends one item per Unicode scalar and extends the plain text alongside. CharIndex counts
    /// UTF-16 units and is taken before the append, so a character after a surrogate pair at 0 has
    /// index 2 while being item 1.
    /// </summary>
    private static void AddItems(List<Item> items, StringBuilder plain, FontStack fonts, string text, bool bold, bool italic, float size, Vector4 color)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var item = new Item { Cp = cp, CharIndex = plain.Length, Size = size, Color = color };
            // Other control characters and U+200B keep a default glyph and zero advance; they stay
            // as items so that indices still match the text.
            if (cp >= 0x20 && cp != 0x200B)
            {
                item.Glyph = fonts.Resolve(cp, bold, italic);
                item.Advance = fonts.Advance(cp, size, bold, italic);
            }
            else if (cp == '\t')
                item.Advance = fonts.Advance(cp, size);
            items.Add(item);
            plain.Append(rune.ToString());
        }
    }

    /// <summary>
    /// Shapes each run of characters that one face draws at one size. A cluster holding a glyph that no character
    /// maps to (the atlas draws by character) keeps its characters' plain advances.
    /// </summary>
    private static List<Placed> Shape(List<Item> items)
    {
        var placed = new List<Placed>();
        var text = new int[items.Count];
        for (var i = 0; i < items.Count; i++)
            text[i] = items[i].Cp;
        var start = 0;
        while (start < items.Count)
        {
            if (!Shapeable(items[start]))
            {
                start++;
                continue;
            }
            var end = start + 1;
            // Colour and synthetic styles don't end a run, so kerning continues across a colour
            // change. A change of face or size does, and so does a switch between CJK and other
            // characters.
            while (end < items.Count && Shapeable(items[end]) && items[end].Glyph.Face == items[start].Glyph.Face
                && items[end].Size == items[start].Size && CharClass.IsCjk(items[end].Cp) == CharClass.IsCjk(items[start].Cp))
                end++;
            var face = items[start].Glyph.Face;
            var shaper = FaceShaper.For(face);
            // Without a shaper the items keep the plain advances from AddItems. The shaper gets
            // the whole text plus a range, and Apply reads its clusters as indices into the whole
            // item list.
            if (shaper != null)
                Apply(items, placed, face, shaper.Shape(text, start, end - start, CharClass.IsCjk(items[start].Cp)), start, end);
            start = end;
        }
        return placed;
    }

    /// <summary>
    /// Characters rejected here split the text into separate shaping runs and are laid out with
    /// their own advance.
    /// </summary>
    private static bool Shapeable(Item it) => it.Cp >= 0x20 && it.Cp != 0x200B && it.Cp != 0x7F && !it.Glyph.IsMissing;

    /// <summary>
    /// Copies shaped glyphs back onto the items, cluster by cluster. A cluster runs from its item
    /// index to the next cluster's, or to the end of the run: if one glyph has cluster 4 and the
    /// next has 6, it stands for items 4 and 5.
    /// </summary>
    private static void Apply(List<Item> items, List<Placed> placed, FontFace face, ShapedGlyph[] shaped, int start, int end)
    {
        var g = 0;
        while (g < shaped.Length)
        {
            var cluster = shaped[g].Cluster;
            var gEnd = g + 1;
            while (gEnd < shaped.Length && shaped[gEnd].Cluster == cluster)
                gEnd++;
            var next = gEnd < shaped.Length ? shaped[gEnd].Cluster : end;
            if (cluster < start || next > end || next <= cluster)
                return; // clusters out of order: the rest keeps its plain advances
            var size = items[cluster].Size;
            // Converts font units to pixels: at size 16 with 2048 units per em, an advance of 1024
            // becomes 8.
            var scale = size / face.UnitsPerEm;
            var first = placed.Count;
            var drawable = true;
            float advance = 0;
            for (var k = g; k < gEnd && drawable; k++)
            {
                var glyph = shaped[k].Glyph;
                // The character's own glyph keeps its codepoint. Another glyph is looked up in
                // reverse, and a negative answer means no character maps to it.
                var cp = glyph == items[cluster].Glyph.Glyph ? items[cluster].Cp : face.CodepointFor(glyph);
                drawable = cp >= 0;
                var a = shaped[k].XAdvance * scale;
                placed.Add(new Placed(cp, glyph, shaped[k].XOffset * scale, shaped[k].YOffset * scale, a));
                advance += a;
            }
            if (!drawable)
            {
                // Takes back the glyphs already added for this cluster; its items stay unshaped
                // and are drawn one by one with plain advances.
                placed.RemoveRange(first, placed.Count - first);
            }
            else
            {
                for (var i = cluster; i < next; i++)
                {
                    var it = items[i];
                    it.Shaped = true;
                    it.First = first;
                    it.Count = i == cluster ? gEnd - g : 0;
                    // The first item carries the whole cluster's advance and the others zero, so
                    // sums over items stay correct.
                    it.Advance = i == cluster ? advance : 0;
                    items[i] = it;
                }
            }
            g = gEnd;
        }
    }

    /// <summary>Greedy line breaking; each range ends after its trailing spaces and its "\n".</summary>
    private static List<(int Start, int End)> BreakLines(List<Item> items, float maxWidth)
    {
        var ranges = new List<(int, int)>();
        int start = 0, lastBreak = -1;
        float x = 0;
        var i = 0;
        while (i < items.Count)
        {
            var it = items[i];
            if (it.Cp == '\n')
            {
                ranges.Add((start, i + 1));
                start = i + 1;
                lastBreak = -1;
                x = 0;
                i++;
                continue;
            }
            // Noted before the overflow test, so a break directly in front of the current item can
            // be used for it.
            if (i > start && CharClass.BreakAllowed(items[i - 1].Cp, it.Cp))
                lastBreak = i;
            // Spaces never cause a wrap; they hang past the edge. Requiring i > start gives each
            // line at least one item, so a character wider than the box can't stall the loop.
            if (!CharClass.IsSpace(it.Cp) && x + it.Advance > maxWidth + Epsilon && i > start)
            {
                if (lastBreak > start)
                {
                    ranges.Add((start, lastBreak));
                    // Goes back to the break and measures the carried-over items again on the new
                    // line. With "aaa bbb", 10 per character, a width of 50 and a break allowed
                    // after the space, the second b overflows at item 5, the range is (0, 4), and
                    // scanning restarts at item 4.
                    start = i = lastBreak;
                }
                else
                {
                    // A word longer than the line is cut where it overflows.
                    ranges.Add((start, i));
                    start = i;
                }
                lastBreak = -1;
                x = 0;
                continue;
            }
            x += it.Advance;
            i++;
        }
        // Empty text still yields one empty line, and a final "\n" opens another one after it. The
        // count test comes before items[^1], which would throw on an empty list.
        if (start < items.Count || ranges.Count == 0 || items[^1].Cp == '\n')
            ranges.Add((start, items.Count));
        return ranges;
    }

    /// <summary>
    /// Leaves out trailing spaces and the "\n", so they don't shift centred or right-aligned lines
    /// or count as overflow.
    /// </summary>
    private static float VisibleWidth(List<Item> items, int start, int end)
    {
        var e = end;
        while (e > start && (items[e - 1].Cp == '\n' || CharClass.IsSpace(items[e - 1].Cp)))
            e--;
        float w = 0;
        for (var i = start; i < e; i++)
            w += items[i].Advance;
        return w;
    }

    /// <summary>
    /// Blank characters take up their advance but produce no glyph. A missing character does pass,
    /// so its box is drawn.
    /// </summary>
    private static bool Draws(int cp) => cp > 0x20 && cp != 0xA0 && cp != 0x3000 && cp != 0x200B && cp != 0x7F && cp != 0x202F;

    /// <summary>Horizontal and vertical position of the anchor in the box: 0 = left / top, 1 = right / bottom.</summary>
    public static (float X, float FromTop) AnchorFractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (0.5f, 0),
        TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1),
        TextAnchor.LowerCenter => (0.5f, 1),
        _ => (1, 1),
    };
}
