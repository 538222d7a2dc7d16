namespace Quillon.Player.Resources;

/// <summary>
/// The app's self-describing binary object format ("TBSD"): a type table, a string pool and one
/// tagged value tree. Stateless; every call builds its own tables.
/// </summary>
public static partial class BinarySerializer
{
    internal const byte TagInt = 248;
    internal const byte TagFloat = 249;
    internal const byte TagString = 250;
    internal const byte TagPooled = 251;
    internal const byte TagList = 252;
    internal const byte TagDictionary = 253;
    internal const byte TagNull = 255;

    internal const int MaxTypes = 127;
    internal const int HeaderSize = 14;

    /// <summary>Largest payload a reader inflates; beyond it the file is refused as damaged.</summary>
    internal const int MaxPayloadSize = 256 * 1024 * 1024;

    internal static ReadOnlySpan<byte> Magic => "TBSD"u8;

    /// <summary>How the payload is compressed; the value is the header's compression byte.</summary>
    public enum Compression
    {
        None = 0,
        Zlib = 1,
        Deflate = 2,
    }

    /// <summary>Options of one <see cref="Serialize"/> call.</summary>
    public sealed class SerializationOptions
    {
        /// <summary>Store enumeration values by name instead of by number.</summary>
        public bool enumsAsStrings;

        public Compression compression = Compression.Zlib;
    }

    /// <summary>Options of one read.</summary>
    public sealed class DeserializationOptions
    {
        /// <summary>Called with a stored type name that names no registered record type; gives a fresh instance to fill, or null.</summary>
        public Func<string, object?>? typeResolver;

        /// <summary>Receives every problem of the read, in the order met.</summary>
        public Action<string>? onError;
    }

    /// <summary>A record type met while writing: its type index, stored name and member names in stored order.</summary>
    public sealed class ClassInfo
    {
        public byte index;
        public string name = "";
        public List<string> members = [];
    }
}
