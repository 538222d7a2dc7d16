using System.Runtime.CompilerServices;
using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The value codecs that record declarations name for their members.</summary>
public static class Wire
{
    /// <summary>32-bit integer: smallest form written, any integer form read.</summary>
    public static readonly IWireCodec<int> Int = new IntCodec();

    public static readonly IWireCodec<bool> Bool = new BoolCodec();

    /// <summary>UTF-8 string in its smallest form; nil for none.</summary>
    public static readonly IWireCodec<string?> String = new StringCodec();

    public static readonly IWireCodec<List<string?>?> StringList = ListOf(String);

    public static readonly IWireCodec<Dictionary<string, string?>?> StringMap = MapOf(String);

    public static readonly IWireCodec<Dictionary<string, int>?> StringIntMap = MapOf(Int);

    public static readonly IWireCodec<List<Dictionary<string, int>?>?> StringIntMapList = ListOf(StringIntMap);

    /// <summary>An enumeration written as its 32-bit value; values it does not name pass through unchanged.</summary>
    public static IWireCodec<TEnum> Enum<TEnum>()
        where TEnum : unmanaged, System.Enum => EnumCodec<TEnum>.Instance;

    /// <summary>A nested record, resolved through the protocol's resolver table on first use.</summary>
    public static IWireCodec<T?> Record<T>()
        where T : class => RecordCodec<T>.Instance;

    /// <summary>A list whose elements use the given codec; nil for no list.</summary>
    public static IWireCodec<List<T>?> ListOf<T>(IWireCodec<T> element) => new ListCodec<T>(element);

    /// <summary>A list of records; elements may be nil.</summary>
    public static IWireCodec<List<T?>?> ListOfRecords<T>()
        where T : class => ListRecordCodec<T>.Instance;

    /// <summary>A dictionary from string to values of the given codec; nil for none.</summary>
    public static IWireCodec<Dictionary<string, T>?> MapOf<T>(IWireCodec<T> value) => new MapCodec<T>(value);

    private sealed class IntCodec : IWireCodec<int>
    {
        public void Write(ref MessagePackWriter writer, int value) => writer.Write(value);

        public int Read(ref MessagePackReader reader)
        {
            WireReading.Expect(ref reader, MessagePackType.Integer, "an integer");
            try
            {
                return reader.ReadInt32();
            }
            catch (OverflowException)
            {
                throw new WireFormatException("integer out of the 32-bit range");
            }
        }
    }

    private sealed class BoolCodec : IWireCodec<bool>
    {
        public void Write(ref MessagePackWriter writer, bool value) => writer.Write(value);

        public bool Read(ref MessagePackReader reader)
        {
            WireReading.Expect(ref reader, MessagePackType.Boolean, "a boolean");
            return reader.ReadBoolean();
        }
    }

    private sealed class StringCodec : IWireCodec<string?>
    {
        public void Write(ref MessagePackWriter writer, string? value) => writer.Write(value);

        public string? Read(ref MessagePackReader reader)
        {
            if (reader.TryReadNil())
                return null;
            WireReading.Expect(ref reader, MessagePackType.String, "a string");
            return reader.ReadString();
        }
    }

    private sealed class EnumCodec<TEnum> : IWireCodec<TEnum>
        where TEnum : unmanaged, System.Enum
    {
        public static readonly EnumCodec<TEnum> Instance = new();

        static EnumCodec()
        {
            if (Unsafe.SizeOf<TEnum>() != sizeof(int))
                throw new InvalidOperationException($"{typeof(TEnum).Name} must be a 32-bit enumeration to travel as an integer");
        }

        public void Write(ref MessagePackWriter writer, TEnum value) => writer.Write(Unsafe.As<TEnum, int>(ref value));

        public TEnum Read(ref MessagePackReader reader)
        {
            var v = Int.Read(ref reader);
            return Unsafe.As<int, TEnum>(ref v);
        }
    }

    private sealed class RecordCodec<T> : IWireCodec<T?>
        where T : class
    {
        public static readonly RecordCodec<T> Instance = new();
        private IWireCodec<T?>? _resolved;

        private IWireCodec<T?> Resolved => _resolved ??= GeneratedResolver.Codec<T>();

        public void Write(ref MessagePackWriter writer, T? value) => Resolved.Write(ref writer, value);

        public T? Read(ref MessagePackReader reader) => Resolved.Read(ref reader);
    }

    private sealed class ListRecordCodec<T>
        where T : class
    {
        public static readonly IWireCodec<List<T?>?> Instance = new ListCodec<T?>(RecordCodec<T>.Instance);
    }

    private sealed class ListCodec<T>(IWireCodec<T> element) : IWireCodec<List<T>?>
    {
        public void Write(ref MessagePackWriter writer, List<T>? value)
        {
            if (value is null)
            {
                writer.WriteNil();
                return;
            }
            writer.WriteArrayHeader(value.Count);
            foreach (var item in value)
                element.Write(ref writer, item);
        }

        public List<T>? Read(ref MessagePackReader reader)
        {
            if (reader.TryReadNil())
                return null;
            var n = WireReading.ArrayHeader(ref reader, "a list");
            WireReading.Enter(ref reader);
            var list = new List<T>(n);
            for (var i = 0; i < n; i++)
            {
                try
                {
                    list.Add(element.Read(ref reader));
                }
                catch (WireFormatException e)
                {
                    throw WireFormat.At(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{i}]"), e);
                }
            }
            WireReading.Leave(ref reader);
            return list;
        }
    }

    private sealed class MapCodec<T>(IWireCodec<T> value) : IWireCodec<Dictionary<string, T>?>
    {
        public void Write(ref MessagePackWriter writer, Dictionary<string, T>? map)
        {
            if (map is null)
            {
                writer.WriteNil();
                return;
            }
            writer.WriteMapHeader(map.Count);
            foreach (var (k, v) in map)
            {
                writer.Write(k);
                value.Write(ref writer, v);
            }
        }

        public Dictionary<string, T>? Read(ref MessagePackReader reader)
        {
            if (reader.TryReadNil())
                return null;
            var n = WireReading.MapHeader(ref reader, "a dictionary");
            WireReading.Enter(ref reader);
            var map = new Dictionary<string, T>(n, StringComparer.Ordinal);
            for (var i = 0; i < n; i++)
            {
                WireReading.Expect(ref reader, MessagePackType.String, "a string key");
                var key = reader.ReadString()!;
                try
                {
                    map[key] = value.Read(ref reader);
                }
                catch (WireFormatException e)
                {
                    throw WireFormat.At($"\"{WireFormat.Shorten(key)}\"", e);
                }
            }
            WireReading.Leave(ref reader);
            return map;
        }
    }
}
