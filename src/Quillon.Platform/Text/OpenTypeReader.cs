/*
 * Gives access to the raw bytes of a font file's tables, for a single font or one face of a
 * collection. Open takes the file handle and builds the reader, whose constructor finds the face's
 * directory and fills a map from tag to offset and length. Table and TryTable then read a table
 * from disk on request, with a new array per call and no caching. Reads go through Read, which
 * checks bounds against the file length, so malformed records surface as InvalidDataException. The
 * reader owns the handle until Dispose, so tables must be fetched before that.
 */
using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Quillon.Platform.Text;

/// <summary>Reads the table directory of one face of a font file and the tables asked for; no other state.</summary>
internal sealed class OpenTypeReader : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly long _length;
    private readonly Dictionary<string, (long Offset, int Length)> _tables = new();

    private OpenTypeReader(string path, int faceIndex, SafeFileHandle file)
    {
        Path = path;
        FaceIndex = faceIndex;
        _file = file;
        // Must be set before the first Read, which checks its range against it.
        _length = RandomAccess.GetLength(file);
        var header = Read(0, 12);
        long dir = 0;
        if (header.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            var n = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
            if (faceIndex < 0 || faceIndex >= n)
                throw Error($"face {faceIndex} asked for, the collection holds {n}");
            // The collection header is followed by 4-byte directory offsets, one per face: face 2
            // has its offset at byte 12 + 2 * 4 = 20.
            dir = BinaryPrimitives.ReadUInt32BigEndian(Read(12 + faceIndex * 4, 4));
            header = Read(dir, 12);
        }
        else if (faceIndex != 0)
            throw Error($"face {faceIndex} asked for, the file holds one face");
        var version = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
            throw Error("not a TrueType or OpenType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var records = Read(dir + 12, count * 16);
        for (var i = 0; i < count; i++)
        {
            var rec = records.AsSpan(i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Offsets count from the start of the file, also inside a collection. If a tag is
            // repeated, the later record wins.
            _tables[tag] = (offset, (int)length);
        }
    }

    public string Path { get; }

    public int FaceIndex { get; }

    public static OpenTypeReader Open(string path, int faceIndex)
    {
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new OpenTypeReader(path, faceIndex, file);
        }
        catch
        {
            // A constructor that throws leaves no reader to dispose, so the handle is closed here.
            file.Dispose();
            throw;
        }
    }

    public static int CountFaces(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var header = new byte[12];
        if (RandomAccess.Read(file, header, 0) < 12)
            throw new InvalidDataException($"font file '{path}': too short");
        return header.AsSpan(0, 4).SequenceEqual("ttcf"u8) ? (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8)) : 1;
    }

    public byte[] Table(string tag) => TryTable(tag) ?? throw Error($"table '{tag}' is missing");

    public byte[]? TryTable(string tag) =>
        _tables.TryGetValue(tag, out var t) ? Read(t.Offset, t.Length) : null;

    public InvalidDataException Error(string what) =>
        new($"font file '{Path}' face {FaceIndex}: {what}");

    private byte[] Read(long offset, int length)
    {
        // Checked before the buffer is allocated, so a corrupt length gives this error and not a
        // huge allocation.
        if (length < 0 || offset < 0 || offset + length > _length)
            throw Error($"a record points outside the file (offset {offset}, length {length})");
        var buf = new byte[length];
        var done = 0;
        // RandomAccess.Read may return fewer bytes than asked, so the loop goes on until the
        // buffer is full.
        while (done < length)
        {
            var n = RandomAccess.Read(_file, buf.AsSpan(done), offset + done);
            if (n <= 0)
                throw Error("file ended early");
            done += n;
        }
        return buf;
    }

    public void Dispose() => _file.Dispose();
}
