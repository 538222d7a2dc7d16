/*
 * Forwards reads, seeks and position changes to the wrapped stream, but inherits Dispose from
 * Stream, so disposing the wrapper never reaches the inner one. The two share one position: moving
 * either moves both. Writing and resizing throw, and Flush does nothing because nothing is written
 * here.
 */
namespace Quillon.Platform.Audio;

/// <summary>Lets a decoder dispose its stream without closing the caller's.</summary>
internal sealed class NonClosingStream(Stream inner) : Stream
{
    public override bool CanRead => inner.CanRead;
    public override bool CanSeek => inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
    public override int Read(Span<byte> buffer) => inner.Read(buffer);
    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
