using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Writes and reads one value of a member's type.</summary>
public interface IWireCodec<T>
{
    void Write(ref MessagePackWriter writer, T value);

    /// <summary>Reads one complete value; throws <see cref="WireFormatException"/> on a value of another kind.</summary>
    T Read(ref MessagePackReader reader);
}

/// <summary>The formatter of a record, enumeration or collection type, as the resolver hands it out.</summary>
public interface IWireFormatter
{
    Type Type { get; }

    void WriteBoxed(ref MessagePackWriter writer, object? value);

    object? ReadBoxed(ref MessagePackReader reader);
}
