using System.Numerics;
using Quillon.Platform.Text;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Glyph textures built from the same font files the layout measures, one per face and size step, holding
/// only the characters drawn so far; a new character rebuilds that atlas.
/// </summary>
internal sealed class GlyphAtlases : IDisposable
{
    private static readonly int[] Steps = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160 };
    private readonly Dictionary<(string, int), FontFile> _files = new();
    private readonly Dictionary<(string Path, int Face, int Step), Atlas> _atlases = new();

    internal sealed class Atlas
    {
        public Rl.Font Font;
        public bool Loaded;
        public readonly SortedSet<int> Codepoints = new();
        public readonly Dictionary<int, int> Index = new();
        public float EmSize;
        public float Ascent;
    }

    /// <summary>Where a glyph's picture lies in its atlas and on screen, in atlas pixels relative to the pen on the baseline.</summary>
    public readonly record struct GlyphQuad(uint Texture, Rl.Rectangle Source, Vector2 Offset, float Scale, int AtlasWidth, int AtlasHeight);

    /// <summary>The atlas picture for a glyph drawn at this many screen pixels per em; false when it has no picture.</summary>
    public bool TryGet(FontFace face, int codepoint, float pixelEm, out GlyphQuad quad)
    {
        quad = default;
        var file = File(face);
        var step = Step(pixelEm);
        var key = (face.Path, face.FaceIndex, step);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new Atlas();
            _atlases[key] = atlas;
        }
        if (atlas.Codepoints.Add(codepoint) || !atlas.Loaded)
            Build(atlas, file, step);
        if (!atlas.Index.TryGetValue(codepoint, out var i))
            return false;
        unsafe
        {
            var rec = atlas.Font.Recs[i];
            var info = atlas.Font.Glyphs[i];
            if (rec.Width <= 0 || rec.Height <= 0)
                return false;
            var padding = atlas.Font.GlyphPadding;
            // The rasteriser places a glyph's box below the line top by offsetY; the line top is ascent above the baseline.
            var offset = new Vector2(info.OffsetX - padding, info.OffsetY - atlas.Ascent - padding);
            var src = new Rl.Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            quad = new GlyphQuad(atlas.Font.Texture.Id, src, offset, pixelEm / atlas.EmSize, atlas.Font.Texture.Width, atlas.Font.Texture.Height);
        }
        return true;
    }

    private static int Step(float pixelEm)
    {
        foreach (var s in Steps)
        {
            if (s >= pixelEm * 0.95f)
                return s;
        }
        return Steps[^1];
    }

    private FontFile File(FontFace face)
    {
        var key = (face.Path, face.FaceIndex);
        if (!_files.TryGetValue(key, out var f))
        {
            f = FontFile.Load(face.Path, face.FaceIndex);
            _files[key] = f;
        }
        return f;
    }

    private static unsafe void Build(Atlas atlas, FontFile file, int step)
    {
        if (atlas.Loaded)
            Rl.Raylib.UnloadFont(atlas.Font);
        var cps = atlas.Codepoints.ToArray();
        var raster = file.RasterSizeForEm(step);
        atlas.Font = Rl.Raylib.LoadFontFromMemory(".ttf", file.Data, raster, cps, cps.Length);
        atlas.Loaded = true;
        atlas.EmSize = file.EmForRasterSize(raster);
        atlas.Ascent = file.HheaAscent * (raster / (float)(file.HheaAscent - file.HheaDescent));
        atlas.Index.Clear();
        for (var i = 0; i < atlas.Font.GlyphCount; i++)
            atlas.Index[atlas.Font.Glyphs[i].Value] = i;
        Rl.Raylib.SetTextureFilter(atlas.Font.Texture, Rl.TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            if (a.Loaded)
                Rl.Raylib.UnloadFont(a.Font);
        }
        _atlases.Clear();
    }
}
