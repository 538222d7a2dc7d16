using System.Numerics;
using Quillon.Platform.Text;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Glyph textures built from the same font files the layout measures, one per face and size step, holding
/// only the characters drawn so far; new characters rebuild that atlas. A replaced atlas texture lives until
/// the frame ends, since glyphs batched earlier in the frame still sample it.
/// </summary>
internal sealed class GlyphAtlases : IDisposable
{
    private static readonly int[] Steps = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160 };
    private readonly Dictionary<(string, int), FontFile> _files = new();
    private readonly Dictionary<(string Path, int Face, int Step), Atlas> _atlases = new();
    private readonly List<uint> _retired = new();

    internal sealed class Atlas
    {
        public uint Texture;
        public int Width, Height;
        public readonly SortedSet<int> Codepoints = new();
        public readonly Dictionary<int, (Rl.Rectangle Rect, Vector2 Offset)> Glyphs = new();
        public float EmSize;
        public bool Built;
        public bool Dirty;
    }

    /// <summary>Where a glyph's picture lies in its atlas, and its top-left relative to the pen on the baseline (atlas pixels, y down).</summary>
    public readonly record struct GlyphQuad(uint Texture, Rl.Rectangle Source, Vector2 Offset, float Scale, int AtlasWidth, int AtlasHeight);

    /// <summary>Notes a character to be drawn, so that all of a text's new characters build its atlas once.</summary>
    public void Add(FontFace face, int codepoint, float pixelEm)
    {
        var atlas = AtlasFor(face, Step(pixelEm));
        if (atlas.Codepoints.Add(codepoint))
            atlas.Dirty = true;
    }

    /// <summary>The atlas picture for a glyph drawn at this many screen pixels per em; false when it has no picture.</summary>
    public bool TryGet(FontFace face, int codepoint, float pixelEm, out GlyphQuad quad)
    {
        quad = default;
        var step = Step(pixelEm);
        var atlas = AtlasFor(face, step);
        if (atlas.Codepoints.Add(codepoint) || atlas.Dirty || !atlas.Built)
            Build(atlas, File(face), step);
        if (!atlas.Glyphs.TryGetValue(codepoint, out var g))
            return false;
        quad = new GlyphQuad(atlas.Texture, g.Rect, g.Offset, pixelEm / atlas.EmSize, atlas.Width, atlas.Height);
        return true;
    }

    /// <summary>Frees the atlas textures replaced during the frame; call once what was batched has been drawn.</summary>
    public void ReleaseRetired()
    {
        foreach (var texture in _retired)
            Rl.Rlgl.UnloadTexture(texture);
        _retired.Clear();
    }

    private Atlas AtlasFor(FontFace face, int step)
    {
        var key = (face.Path, face.FaceIndex, step);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new Atlas();
            _atlases[key] = atlas;
        }
        return atlas;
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

    private const int Gap = 2;

    private unsafe void Build(Atlas atlas, FontFile file, int step)
    {
        if (atlas.Texture != 0)
            _retired.Add(atlas.Texture);
        atlas.Texture = 0;
        atlas.Dirty = false;
        atlas.Glyphs.Clear();
        var cps = atlas.Codepoints.ToArray();
        var raster = file.RasterSizeForEm(step);
        atlas.EmSize = file.EmForRasterSize(raster);
        // The rasteriser's offsetY counts from the line top, which sits one ascent above the baseline.
        var ascent = file.HheaAscent * (raster / (float)(file.HheaAscent - file.HheaDescent));
        Rl.GlyphInfo* glyphs;
        fixed (byte* data = file.Data)
        fixed (int* codes = cps)
            glyphs = Rl.Raylib.LoadFontData(data, file.Data.Length, raster, codes, cps.Length, Rl.FontType.Default);
        if (glyphs == null)
        {
            atlas.Built = true;
            return;
        }
        try
        {
            // Shelf packing into a power-of-two square that holds every glyph with a gap around it.
            long area = 0;
            var widest = 1;
            for (var i = 0; i < cps.Length; i++)
            {
                area += (long)(glyphs[i].Image.Width + Gap) * (glyphs[i].Image.Height + Gap);
                widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Gap);
            }
            var size = 64;
            while ((long)size * size < area * 2 || size < widest)
                size *= 2;
            var pixels = new byte[size * size * 2];
            int x = Gap, y = Gap, shelf = 0;
            for (var i = 0; i < cps.Length; i++)
            {
                var img = glyphs[i].Image;
                int w = img.Width, h = img.Height;
                if (x + w + Gap > size)
                {
                    x = Gap;
                    y += shelf + Gap;
                    shelf = 0;
                }
                if (y + h + Gap > size)
                    break;
                var src = (byte*)img.Data;
                for (var row = 0; row < h; row++)
                {
                    for (var col = 0; col < w; col++)
                    {
                        var d = ((y + row) * size + x + col) * 2;
                        pixels[d] = 255;
                        pixels[d + 1] = src == null ? (byte)0 : src[row * w + col];
                    }
                }
                if (w > 0 && h > 0)
                    atlas.Glyphs[glyphs[i].Value] = (new Rl.Rectangle(x, y, w, h), new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY - ascent));
                x += w + Gap;
                shelf = Math.Max(shelf, h);
            }
            for (var i = 1; i < pixels.Length; i += 2)
            {
                if (pixels[i] == 0)
                    pixels[i - 1] = 255;
            }
            fixed (byte* p = pixels)
                atlas.Texture = Rl.Rlgl.LoadTexture(p, size, size, Rl.PixelFormat.UncompressedGrayAlpha, 1);
            Rl.Rlgl.TextureParameters(atlas.Texture, GlConstants.TextureMagFilter, GlConstants.Linear);
            Rl.Rlgl.TextureParameters(atlas.Texture, GlConstants.TextureMinFilter, GlConstants.Linear);
            atlas.Width = size;
            atlas.Height = size;
            atlas.Built = true;
        }
        finally
        {
            Rl.Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    public void Dispose()
    {
        ReleaseRetired();
        foreach (var a in _atlases.Values)
        {
            if (a.Texture != 0)
                Rl.Rlgl.UnloadTexture(a.Texture);
        }
        _atlases.Clear();
    }
}
