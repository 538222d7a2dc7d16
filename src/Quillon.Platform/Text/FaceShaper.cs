using System.Collections.Concurrent;
using System.IO.MemoryMappedFiles;
using HarfBuzzSharp;

namespace Quillon.Platform.Text;

/// <summary>One shaped glyph in font units; Cluster is the index of the first character it stands for.</summary>
internal readonly record struct ShapedGlyph(int Glyph, int Cluster, int XAdvance, int XOffset, int YOffset);

/// <summary>
/// Shapes runs of one face with HarfBuzz: kerning pairs, mark placement and the face's other positioning,
/// left to right. Positions come in font units. Ligatures stay off: glyphs are drawn by character, so a glyph
/// that no character maps to could not be drawn.
/// </summary>
internal sealed class FaceShaper
{
    private static readonly ConcurrentDictionary<(string Path, int Index), Lazy<FaceShaper?>> Shapers = new();
    private static readonly Feature[] Features = { new(new Tag('l', 'i', 'g', 'a'), 0), new(new Tag('c', 'l', 'i', 'g'), 0) };
    // Chinese and Japanese are set solid, every character on its full advance, as the text box's layout expects
    private static readonly Feature[] SolidFeatures = Features.Append(new Feature(new Tag('k', 'e', 'r', 'n'), 0)).ToArray();
    private readonly Font _font;

    private FaceShaper(FontFace face)
    {
        var blob = MappedBlob(face.Path);
        var hbFace = new Face(blob, face.FaceIndex) { UnitsPerEm = face.UnitsPerEm };
        _font = new Font(hbFace);
        _font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        _font.SetFunctionsOpenType();
        hbFace.MakeImmutable();
    }

    // The library's own file loading reads the whole file into memory, a large collection of faces too; mapped,
    // only the tables shaping reads are ever loaded.
    private static unsafe Blob MappedBlob(string path)
    {
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor view;
        long length;
        try
        {
            length = new FileInfo(path).Length;
            if (length == 0 || length > int.MaxValue)
                return Blob.FromFile(path);
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            // the library's own loading then decides what an unreadable file gives
            return Blob.FromFile(path);
        }
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        return new Blob((IntPtr)(start + view.PointerOffset), (int)length, MemoryMode.ReadOnly, () =>
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            file.Dispose();
        });
    }

    /// <summary>The shaper of a face, or none when the shaping library is missing (text then keeps its plain advances).</summary>
    public static FaceShaper? For(FontFace face) =>
        Shapers.GetOrAdd((face.Path, face.FaceIndex), _ => new Lazy<FaceShaper?>(() =>
        {
            try
            {
                return new FaceShaper(face);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or IOException)
            {
                Log.Warning($"text is laid out without shaping: {e.Message}");
                return null;
            }
        })).Value;

    /// <summary>Shapes text[start..start+length], the rest of text serving as context; solid leaves kerning off.</summary>
    public ShapedGlyph[] Shape(int[] text, int start, int length, bool solid)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf32(text, start, length);
        buffer.GuessSegmentProperties();
        // lines run left to right
        buffer.Direction = Direction.LeftToRight;
        _font.Shape(buffer, solid ? SolidFeatures : Features);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var result = new ShapedGlyph[infos.Length];
        for (var i = 0; i < infos.Length; i++)
            result[i] = new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset);
        return result;
    }
}
