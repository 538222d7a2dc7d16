using System.Buffers.Binary;
using System.Text;

namespace Quillon.Platform.Text;

/// <summary>
/// One face of a TrueType/OpenType file (a .ttc holds several): character map, advance widths and line metrics.
/// Read once, immutable afterwards, so it may be shared between threads.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, int>? _bmpMap;
    private readonly uint[]? _groupStart;
    private readonly uint[]? _groupEnd;
    private readonly uint[]? _groupGlyph;
    private readonly ushort[] _advances;
    private Dictionary<int, int>? _codepointOfGlyph;

    private FontFace(string path, int faceIndex, OpenTypeReader r)
    {
        Path = path;
        FaceIndex = faceIndex;
        var head = r.Table("head");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(18));
        if (UnitsPerEm == 0)
            throw r.Error("head.unitsPerEm is 0");
        var macStyle = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(44));
        var hhea = r.Table("hhea");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(8));
        int hMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.AsSpan(34));
        var maxp = r.Table("maxp");
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(4));
        var os2 = r.TryTable("OS/2");
        var bold = (macStyle & 1) != 0;
        var italic = (macStyle & 2) != 0;
        Weight = bold ? 700 : 400;
        if (os2 is { Length: >= 78 })
        {
            Weight = BinaryPrimitives.ReadUInt16BigEndian(os2.AsSpan(4));
            var fsSelection = BinaryPrimitives.ReadUInt16BigEndian(os2.AsSpan(62));
            italic |= (fsSelection & 1) != 0;
            bold |= (fsSelection & 0x20) != 0;
            if ((fsSelection & 0x80) != 0)
            {
                // The face asks for its typographic metrics over the legacy ones.
                Ascender = BinaryPrimitives.ReadInt16BigEndian(os2.AsSpan(68));
                Descender = BinaryPrimitives.ReadInt16BigEndian(os2.AsSpan(70));
                LineGap = BinaryPrimitives.ReadInt16BigEndian(os2.AsSpan(72));
            }
        }
        IsBold = bold || Weight >= 600;
        IsItalic = italic;

        var hmtx = r.Table("hmtx");
        hMetrics = Math.Clamp(hMetrics, 1, hmtx.Length / 4);
        _advances = new ushort[hMetrics];
        for (var i = 0; i < hMetrics; i++)
            _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx.AsSpan(i * 4));

        (FamilyName, StyleName) = ReadNames(r.TryTable("name"));
        ReadCmap(r, r.Table("cmap"), out _bmpMap, out _groupStart, out _groupEnd, out _groupGlyph);
    }

    /// <summary>File the face was read from.</summary>
    public string Path { get; }

    /// <summary>Index of the face in its file (0 for a plain .ttf/.otf).</summary>
    public int FaceIndex { get; }

    public string FamilyName { get; }

    public string StyleName { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascender in font units (positive, above the baseline).</summary>
    public int Ascender { get; }

    /// <summary>Descender in font units (negative, below the baseline).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>Weight class, 400 regular, 700 bold.</summary>
    public int Weight { get; }

    public bool IsBold { get; }

    public bool IsItalic { get; }

    /// <summary>Reads one face of a font file; a .ttc collection holds several, numbered from 0.</summary>
    public static FontFace Load(string path, int faceIndex = 0)
    {
        using var r = OpenTypeReader.Open(path, faceIndex);
        try
        {
            return new FontFace(path, faceIndex, r);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw r.Error("a table is shorter than its records say");
        }
    }

    /// <summary>Family name of one face, read without loading the face's maps.</summary>
    public static string ReadFamilyName(string path, int faceIndex = 0)
    {
        using var r = OpenTypeReader.Open(path, faceIndex);
        return ReadNames(r.TryTable("name")).Family;
    }

    /// <summary>Number of faces in a font file: the collection's count for a .ttc, else 1.</summary>
    public static int CountFaces(string path) => OpenTypeReader.CountFaces(path);

    /// <summary>Glyph index of a codepoint; 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_bmpMap != null)
            return _bmpMap.TryGetValue(codepoint, out var g) ? g : 0;
        var groups = _groupStart!;
        int lo = 0, hi = groups.Length - 1;
        var cp = (uint)codepoint;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (cp < groups[mid])
                hi = mid - 1;
            else if (cp > _groupEnd![mid])
                lo = mid + 1;
            else
                return (int)(_groupGlyph![mid] + (cp - groups[mid]));
        }
        return 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// The lowest codepoint the character map gives this glyph, or -1 for a glyph reached only by substitution
    /// (ligatures, alternates). Built on first use.
    /// </summary>
    public int CodepointFor(int glyph)
    {
        var map = Volatile.Read(ref _codepointOfGlyph);
        if (map == null)
        {
            map = new Dictionary<int, int>();
            void Add(int cp, int g)
            {
                if (g != 0 && (!map.TryGetValue(g, out var old) || cp < old))
                    map[g] = cp;
            }
            if (_bmpMap != null)
            {
                foreach (var (cp, g) in _bmpMap)
                    Add(cp, g);
            }
            else
            {
                for (var i = 0; i < _groupStart!.Length; i++)
                {
                    // groups past the last glyph are damage; a group is never longer than the glyph count
                    var length = Math.Min(_groupEnd![i] - _groupStart[i], (uint)GlyphCount);
                    for (uint k = 0; k <= length; k++)
                        Add((int)(_groupStart[i] + k), (int)(_groupGlyph![i] + k));
                }
            }
            Volatile.Write(ref _codepointOfGlyph, map);
        }
        return map.TryGetValue(glyph, out var found) ? found : -1;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph) =>
        _advances[glyph >= 0 && glyph < _advances.Length ? glyph : _advances.Length - 1];

    /// <summary>Advance width of a glyph in pixels at a font size (the em size in pixels).</summary>
    public float Advance(int glyph, float size) => AdvanceUnits(glyph) * size / UnitsPerEm;

    public float AscentAt(float size) => Ascender * size / UnitsPerEm;

    /// <summary>Depth below the baseline at a size, as a positive number.</summary>
    public float DescentAt(float size) => -Descender * size / UnitsPerEm;

    /// <summary>Baseline-to-baseline distance at a size.</summary>
    public float LineHeightAt(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    public override string ToString() => $"{FamilyName} {StyleName} ({System.IO.Path.GetFileName(Path)}#{FaceIndex})";

    private static (string Family, string Style) ReadNames(byte[]? name)
    {
        string? family = null, style = null, typoFamily = null, typoStyle = null;
        if (name is { Length: >= 6 })
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(name.AsSpan(2));
            int strings = BinaryPrimitives.ReadUInt16BigEndian(name.AsSpan(4));
            for (var i = 0; i < count && 6 + i * 12 + 12 <= name.Length; i++)
            {
                var rec = name.AsSpan(6 + i * 12);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int lang = BinaryPrimitives.ReadUInt16BigEndian(rec[4..]);
                int id = BinaryPrimitives.ReadUInt16BigEndian(rec[6..]);
                int len = BinaryPrimitives.ReadUInt16BigEndian(rec[8..]);
                int off = BinaryPrimitives.ReadUInt16BigEndian(rec[10..]);
                // English names of the Windows platform, which are UTF-16BE.
                if (platform != 3 || lang != 0x409 || id is not (1 or 2 or 16 or 17))
                    continue;
                if (strings + off + len > name.Length)
                    continue;
                var s = Encoding.BigEndianUnicode.GetString(name, strings + off, len);
                switch (id)
                {
                    case 1: family ??= s; break;
                    case 2: style ??= s; break;
                    case 16: typoFamily ??= s; break;
                    case 17: typoStyle ??= s; break;
                }
            }
        }
        return (typoFamily ?? family ?? "", typoStyle ?? style ?? "");
    }

    private static void ReadCmap(OpenTypeReader r, byte[] cmap, out Dictionary<int, int>? bmp,
        out uint[]? starts, out uint[]? ends, out uint[]? glyphs)
    {
        bmp = null;
        starts = ends = glyphs = null;
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan(2));
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.AsSpan(4 + i * 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (offset + 2 > cmap.Length)
                continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan(offset));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            throw r.Error("cmap has no Unicode subtable of format 4 or 12");
        var t = cmap.AsSpan(best);
        if (bestRank == 2)
        {
            var n = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            starts = new uint[n];
            ends = new uint[n];
            glyphs = new uint[n];
            for (var i = 0; i < n; i++)
            {
                var g = t.Slice(16 + i * 12, 12);
                starts[i] = BinaryPrimitives.ReadUInt32BigEndian(g);
                ends[i] = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
                glyphs[i] = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            }
            return;
        }
        int segs = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var endOff = 14;
        var startOff = endOff + segs * 2 + 2;
        var deltaOff = startOff + segs * 2;
        var rangeOff = deltaOff + segs * 2;
        bmp = new Dictionary<int, int>();
        for (var s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(endOff + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(startOff + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltaOff + s * 2)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeOff + s * 2)..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (range == 0)
                    g = (c + delta) & 0xFFFF;
                else
                {
                    var at = rangeOff + s * 2 + range + (c - start) * 2;
                    if (at + 2 > t.Length)
                        continue;
                    g = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (g != 0)
                        g = (g + delta) & 0xFFFF;
                }
                if (g != 0)
                    bmp[c] = g;
            }
        }
    }
}
