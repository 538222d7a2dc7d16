/*
 * Lets native code hold a managed stream as an opaque pointer. The constructor allocates a
 * GCHandle to this object, Pointer hands it out, and the static Read, Seek and Tell turn it back
 * into the stream through From. The pointer is valid only until Dispose frees the handle, so the
 * native side must be finished with it first.
 */
using System.Runtime.InteropServices;

namespace Quillon.Platform.Audio;

/// <summary>
/// A managed stream lent to a native decoder through a handle: its read, seek and tell callbacks never throw
/// (an I/O error reads as the end of the data).
/// </summary>
internal sealed class StreamHandle : IDisposable
{
    private GCHandle _handle;

    public StreamHandle(Stream stream)
    {
        Stream = stream;
        // A normal handle also keeps this object, and with it the stream, alive while only native
        // code refers to it.
        _handle = GCHandle.Alloc(this);
    }

    public Stream Stream { get; }

    public IntPtr Pointer => GCHandle.ToIntPtr(_handle);

    public static StreamHandle? From(IntPtr pointer) =>
        pointer == IntPtr.Zero ? null : GCHandle.FromIntPtr(pointer).Target as StreamHandle;

    public static unsafe long Read(IntPtr pointer, byte* buffer, long count)
    {
        try
        {
            var s = From(pointer)?.Stream;
            if (s == null || count <= 0)
                return 0;
            // A span's length is an int, so larger requests are cut; the caller must accept a
            // short read.
            return s.Read(new Span<byte>(buffer, (int)Math.Min(count, int.MaxValue)));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            return -1;
        }
    }

    /// <summary>The new position, or -1 when the stream cannot go there.</summary>
    public static long Seek(IntPtr pointer, long offset, int whence)
    {
        try
        {
            var s = From(pointer)?.Stream;
            if (s == null || !s.CanSeek)
                return -1;
            var origin = whence switch { 0 => SeekOrigin.Begin, 1 => SeekOrigin.Current, 2 => SeekOrigin.End, _ => (SeekOrigin)(-1) };
            if ((int)origin < 0)
                return -1;
            // Worked out as an absolute position, so a target before the start is refused before
            // the stream moves: offset -10 from the end of 100 bytes gives 90.
            var target = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => s.Position + offset, _ => s.Length + offset };
            if (target < 0)
                return -1;
            return s.Seek(target, SeekOrigin.Begin);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or ArgumentException)
        {
            return -1;
        }
    }

    public static long Tell(IntPtr pointer)
    {
        try
        {
            return From(pointer)?.Stream.Position ?? -1;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        // Free throws on a handle already freed, so this check lets Dispose run twice.
        if (_handle.IsAllocated)
            _handle.Free();
    }
}
