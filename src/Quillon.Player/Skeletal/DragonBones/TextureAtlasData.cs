using System.Text.Json.Nodes;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>One region of an atlas picture, in pixels from its top-left, with the untrimmed frame around it.</summary>
public sealed class TextureData
{
    public string Name { get; init; } = "";

    public float X, Y, Width, Height;

    /// <summary>Where the region sits in its untrimmed frame (frame x and y are zero or negative) and the frame's size.</summary>
    public float FrameX, FrameY, FrameWidth, FrameHeight;

    /// <summary>Stored turned a quarter clockwise in the picture.</summary>
    public bool Rotated;

    public TextureAtlasData Atlas { get; internal set; } = null!;

    /// <summary>The picture's texture coordinate (y up) of a point at fractions (u, v) of the region from its top-left.</summary>
    public (float U, float V) Uv(float u, float v)
    {
        var w = Atlas.Width > 0 ? Atlas.Width : 1;
        var h = Atlas.Height > 0 ? Atlas.Height : 1;
        float px, py;
        if (Rotated)
        {
            px = X + (1 - v) * Height;
            py = Y + u * Width;
        }
        else
        {
            px = X + u * Width;
            py = Y + v * Height;
        }
        return (px / w, 1 - py / h);
    }
}

/// <summary>A parsed atlas JSON: the picture's name and size and its named regions; drawn with <see cref="Material"/>.</summary>
public sealed class TextureAtlasData
{
    public string Name { get; init; } = "";

    public string ImagePath { get; init; } = "";

    /// <summary>Picture size in pixels; 0 when the data gives none (the texture's is then used).</summary>
    public float Width, Height;

    public float Scale { get; init; } = 1;

    /// <summary>When on, removing the atlas from the factory also lets go of its material.</summary>
    public bool AutoDispose { get; set; } = true;

    /// <summary>The material that draws this atlas's regions (its main texture is the picture).</summary>
    public Material? Material { get; set; }

    public Dictionary<string, TextureData> Textures { get; } = new(StringComparer.Ordinal);

    public TextureData? GetTexture(string name) => Textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Reads an atlas; regions without a name or size are skipped with a warning. Never throws.</summary>
    public static TextureAtlasData Parse(JsonObject o, string file, float scale = 1f)
    {
        var f = new JsonFields(file);
        var atlas = new TextureAtlasData
        {
            Name = f.Text(o, "name", "$") ?? "",
            ImagePath = f.Text(o, "imagePath", "$") ?? "",
            Width = Math.Max(0, f.Number(o, "width", 0, "$")),
            Height = Math.Max(0, f.Number(o, "height", 0, "$")),
            Scale = Math.Max(0.0001f, f.Number(o, "scale", 1, "$")) * (scale > 0 && float.IsFinite(scale) ? scale : 1f),
        };
        try
        {
            foreach (var (t, p) in f.Objects(o, "SubTexture", "$"))
            {
                var name = f.Text(t, "name", p);
                var w = f.Number(t, "width", 0, p);
                var h = f.Number(t, "height", 0, p);
                if (string.IsNullOrEmpty(name) || w <= 0 || h <= 0)
                {
                    f.Warn(p, "a region needs a name, a width and a height; it is left out");
                    continue;
                }
                var fw = f.Number(t, "frameWidth", 0, p);
                var fh = f.Number(t, "frameHeight", 0, p);
                atlas.Textures[name] = new TextureData
                {
                    Name = name,
                    X = f.Number(t, "x", 0, p),
                    Y = f.Number(t, "y", 0, p),
                    Width = w,
                    Height = h,
                    FrameX = f.Number(t, "frameX", 0, p),
                    FrameY = f.Number(t, "frameY", 0, p),
                    FrameWidth = fw > 0 ? fw : w,
                    FrameHeight = fh > 0 ? fh : h,
                    Rotated = f.Boolean(t, "rotated", false, p),
                    Atlas = atlas,
                };
            }
        }
        catch (Exception e)
        {
            Log.Error($"dragonbones {file}: $: {e.Message}");
        }
        return atlas;
    }
}
