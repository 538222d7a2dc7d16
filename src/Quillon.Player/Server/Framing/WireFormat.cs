using System.Buffers;
using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Encode and decode entry points over the resolver table, and the JSON rendering used by error reports.</summary>
public static class WireFormat
{
    /// <summary>Writes a record (or any type of the resolver table) as one MessagePack document.</summary>
    public static byte[] Encode<T>(T? value)
        where T : class
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var writer = new MessagePackWriter(buffer);
        GeneratedResolver.Codec<T>().Write(ref writer, value);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads one document as T; null for nil. Throws <see cref="WireFormatException"/> for anything malformed.</summary>
    public static T? Decode<T>(ReadOnlyMemory<byte> bytes)
        where T : class
    {
        var format = GeneratedResolver.Codec<T>();
        var reader = new MessagePackReader(bytes);
        try
        {
            return format.Read(ref reader);
        }
        catch (WireFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            // The primitives' own complaints about truncated or malformed bytes.
            throw new WireFormatException(e.Message, null, e);
        }
    }

    /// <summary>Decodes without throwing: false and the failure's message when the bytes are not a T.</summary>
    public static bool TryDecode<T>(ReadOnlyMemory<byte> bytes, out T? value, out string? error)
        where T : class
    {
        try
        {
            value = Decode<T>(bytes);
            error = null;
            return true;
        }
        catch (WireFormatException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Renders an encoded document as JSON text.</summary>
    public static string ToJson(ReadOnlyMemory<byte> bytes) => MessagePackSerializer.ConvertToJson(bytes, MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData));

    internal static WireFormatException At(string where, WireFormatException inner) =>
        new(inner.Reason, inner.Path is null ? where : $"{where} / {inner.Path}", inner.InnerException);

    // Keys from the network end up in error texts; keep them short.
    internal static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");
}
