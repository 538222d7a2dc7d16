using System.Globalization;
using System.Numerics;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>One page image of a text atlas and how it is sampled.</summary>
public sealed class AtlasPage
{
    public string Name = "";
    public int Width;
    public int Height;
    public bool PremultipliedAlpha;
    public string Filter = "";
    public string Repeat = "none";

    /// <summary>The page's index in the atlas.</summary>
    public int Index;
}

/// <summary>A packed picture on a page: where it lies, how it was turned and what whitespace was cut away.</summary>
public sealed class AtlasRegion
{
    public string Name = "";
    public AtlasPage Page = null!;

    /// <summary>Top-left corner in page pixels (rows counted from the top).</summary>
    public int X, Y;

    /// <summary>Size of the packed picture before it was turned for packing.</summary>
    public int PackedWidth, PackedHeight;

    /// <summary>Size of the picture before whitespace was cut away.</summary>
    public int OriginalWidth, OriginalHeight;

    /// <summary>Whitespace cut away on the left and at the bottom of the original picture.</summary>
    public float OffsetX, OffsetY;

    /// <summary>Counter-clockwise turn of the picture on the page: 0, 90, 180 or 270.</summary>
    public int Degrees;

    /// <summary>Frame number of a sequence, -1 when the region is no frame.</summary>
    public int Index = -1;

    /// <summary>
    /// The texture coordinate (bottom-left origin, as textures are sampled) of a point of the original picture
    /// given in fractions of its size, s to the right and t downwards.
    /// </summary>
    public Vector2 Uv(float s, float t)
    {
        var ps = s * OriginalWidth - OffsetX;
        var pt = t * OriginalHeight - (OriginalHeight - OffsetY - PackedHeight);
        return PagePoint(ps, pt);
    }

    /// <summary>The texture coordinate of a point of the packed picture in its own pixels (t downwards).</summary>
    public Vector2 PagePoint(float ps, float pt)
    {
        float x, y;
        switch (Degrees)
        {
            case 90: x = pt; y = PackedWidth - ps; break;
            case 180: x = PackedWidth - ps; y = PackedHeight - pt; break;
            case 270: x = PackedHeight - pt; y = ps; break;
            default: x = ps; y = pt; break;
        }
        var w = Page.Width > 0 ? Page.Width : 1;
        var h = Page.Height > 0 ? Page.Height : 1;
        return new Vector2((X + x) / w, 1f - (Y + y) / h);
    }
}

/// <summary>
/// A text atlas: pages, each a picture name line followed by its properties, then its regions, each a name line
/// followed by indented "key: values" lines. Reads both the older form (xy, size, orig, offset, rotate true/false)
/// and the newer one (bounds, offsets, rotate in degrees, pma).
/// </summary>
public sealed class Atlas
{
    public List<AtlasPage> Pages { get; } = new();

    public List<AtlasRegion> Regions { get; } = new();

    private Dictionary<string, AtlasRegion>? _byName;

    /// <summary>The first region of that name (the lowest index when several frames share it).</summary>
    public AtlasRegion? FindRegion(string name)
    {
        if (_byName is null)
        {
            _byName = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            foreach (var r in Regions)
            {
                if (!_byName.TryGetValue(r.Name, out var old) || (r.Index >= 0 && r.Index < old.Index))
                    _byName[r.Name] = r;
            }
        }
        return _byName.GetValueOrDefault(name);
    }

    public static Atlas Parse(string text, string file)
    {
        var atlas = new Atlas();
        var lines = text.Replace("\r", "").Split('\n');
        AtlasPage? page = null;
        AtlasRegion? region = null;
        var inPageHeader = false;
        for (var n = 0; n < lines.Length; n++)
        {
            var raw = lines[n];
            var line = raw.Trim();
            if (line.Length == 0)
            {
                // A blank line ends a page; the next name line starts a new one.
                Finish(region, file, n);
                region = null;
                page = null;
                continue;
            }
            var colon = line.IndexOf(':');
            if (colon < 0)
            {
                Finish(region, file, n);
                region = null;
                if (page is null)
                {
                    page = new AtlasPage { Name = line, Index = atlas.Pages.Count };
                    atlas.Pages.Add(page);
                    inPageHeader = true;
                }
                else
                {
                    region = new AtlasRegion { Name = line, Page = page };
                    atlas.Regions.Add(region);
                    inPageHeader = false;
                }
                continue;
            }
            if (page is null)
                continue; // "key: value" lines before the first page belong to no page
            var key = line[..colon].Trim();
            var values = line[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries);
            var field = $"line {n + 1} ({key})";
            if (region is null && inPageHeader)
                PageField(page, key, values, file, field);
            else if (region is not null)
                RegionField(region, key, values, file, field);
        }
        Finish(region, file, lines.Length);
        return atlas;
    }

    private static void PageField(AtlasPage page, string key, string[] v, string file, string field)
    {
        switch (key)
        {
            case "size":
                page.Width = Int(v, 0, file, field);
                page.Height = Int(v, 1, file, field);
                break;
            case "filter": page.Filter = string.Join(",", v); break;
            case "repeat": page.Repeat = v[0]; break;
            case "pma": page.PremultipliedAlpha = v[0] == "true"; break;
            // format and unknown keys change nothing here
        }
    }

    private static void RegionField(AtlasRegion r, string key, string[] v, string file, string field)
    {
        switch (key)
        {
            case "xy":
                r.X = Int(v, 0, file, field);
                r.Y = Int(v, 1, file, field);
                break;
            case "size":
                r.PackedWidth = Int(v, 0, file, field);
                r.PackedHeight = Int(v, 1, file, field);
                break;
            case "bounds":
                r.X = Int(v, 0, file, field);
                r.Y = Int(v, 1, file, field);
                r.PackedWidth = Int(v, 2, file, field);
                r.PackedHeight = Int(v, 3, file, field);
                break;
            case "orig":
                r.OriginalWidth = Int(v, 0, file, field);
                r.OriginalHeight = Int(v, 1, file, field);
                break;
            case "offset":
                r.OffsetX = Int(v, 0, file, field);
                r.OffsetY = Int(v, 1, file, field);
                break;
            case "offsets":
                r.OffsetX = Int(v, 0, file, field);
                r.OffsetY = Int(v, 1, file, field);
                r.OriginalWidth = Int(v, 2, file, field);
                r.OriginalHeight = Int(v, 3, file, field);
                break;
            case "rotate":
                r.Degrees = v[0] switch
                {
                    "true" => 90,
                    "false" => 0,
                    _ => ((Int(v, 0, file, field) % 360) + 360) % 360,
                };
                if (r.Degrees % 90 != 0)
                    throw new SpineDataException(file, field, $"rotation {r.Degrees} is not a quarter turn");
                break;
            case "index": r.Index = Int(v, 0, file, field); break;
        }
    }

    private static void Finish(AtlasRegion? r, string file, int line)
    {
        if (r is null)
            return;
        if (r.PackedWidth < 0 || r.PackedHeight < 0)
            throw new SpineDataException(file, $"region {r.Name}", "negative size");
        // Without whitespace data the original picture is the packed one.
        if (r.OriginalWidth == 0 && r.OriginalHeight == 0)
        {
            r.OriginalWidth = r.PackedWidth;
            r.OriginalHeight = r.PackedHeight;
        }
    }

    private static int Int(string[] v, int i, string file, string field)
    {
        if (i >= v.Length || !int.TryParse(v[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new SpineDataException(file, field, $"value {i + 1} is not a whole number");
        return n;
    }
}
