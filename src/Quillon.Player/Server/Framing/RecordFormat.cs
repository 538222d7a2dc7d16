using System.Text;
using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>
/// The formatter of one record class, built from a declaration of its members in wire order.
/// Map records: <c>RecordFormat.Map&lt;T&gt;().CommandId(...).Field(...)</c>; array records: <c>RecordFormat.Array&lt;T&gt;().Item(...)</c>.
/// </summary>
public abstract class RecordFormat<T> : IWireCodec<T?>, IWireFormatter
    where T : class
{
    public Type Type => typeof(T);

    /// <summary>Number of members written.</summary>
    public abstract int Count { get; }

    public abstract void Write(ref MessagePackWriter writer, T? value);

    public abstract T? Read(ref MessagePackReader reader);

    void IWireFormatter.WriteBoxed(ref MessagePackWriter writer, object? value) => Write(ref writer, (T?)value);

    object? IWireFormatter.ReadBoxed(ref MessagePackReader reader) => Read(ref reader);
}

/// <summary>Starts record declarations.</summary>
public static class RecordFormat
{
    /// <summary>Most members a record may declare: headers are always the one-byte fix forms.</summary>
    public const int MaxMembers = 15;

    /// <summary>A record written as a map of string keys, in declaration order.</summary>
    public static MapRecordFormat<T> Map<T>()
        where T : class, new() => new();

    /// <summary>A record written as an array, members by position.</summary>
    public static ArrayRecordFormat<T> Array<T>()
        where T : class, new() => new();
}

/// <summary>A map record: "key", value pairs in declaration order; reading matches raw key bytes, skips unknown keys and zeroes absent ones.</summary>
public sealed class MapRecordFormat<T> : RecordFormat<T>
    where T : class, new()
{
    private readonly List<Member> _members = new();

    public override int Count => _members.Count;

    /// <summary>
    /// The command id under "id": written from the record (its constructor sets it), read and dropped, so a decoded record keeps the id of its class.
    /// Records that must take the id read from the wire declare "id" with <see cref="Field"/> instead.
    /// </summary>
    public MapRecordFormat<T> CommandId(Func<T, string?> get) =>
        Add(new Member<string?>("id", Wire.String, get, null));

    /// <summary>A member under its literal key; absent on read means the zero value of its type.</summary>
    public MapRecordFormat<T> Field<TValue>(string key, IWireCodec<TValue> codec, Func<T, TValue> get, Action<T, TValue> set) =>
        Add(new Member<TValue>(key, codec, get, set));

    private MapRecordFormat<T> Add(Member m)
    {
        if (_members.Count == RecordFormat.MaxMembers)
            throw new InvalidOperationException($"{typeof(T).Name} declares more than {RecordFormat.MaxMembers} members");
        if (_members.Any(x => x.Key.AsSpan().SequenceEqual(m.Key)))
            throw new InvalidOperationException($"{typeof(T).Name} declares the key \"{Encoding.UTF8.GetString(m.Key)}\" twice");
        _members.Add(m);
        return this;
    }

    public override void Write(ref MessagePackWriter writer, T? value)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(_members.Count);
        foreach (var m in _members)
        {
            writer.WriteRaw(m.EncodedKey);
            m.Write(ref writer, value);
        }
    }

    public override T? Read(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
            return null;
        var n = WireReading.MapHeader(ref reader, $"a map for {typeof(T).Name}");
        WireReading.Enter(ref reader);
        var record = new T();
        foreach (var m in _members)
            m.Reset(record);
        for (var i = 0; i < n; i++)
        {
            var m = FindMember(ref reader, out var key);
            try
            {
                if (m is null || m.Dropped)
                    WireReading.Skip(ref reader);
                else
                    m.Read(ref reader, record);
            }
            catch (WireFormatException e)
            {
                throw WireFormat.At($"{typeof(T).Name}.\"{key}\"", e);
            }
        }
        WireReading.Leave(ref reader);
        return record;
    }

    private Member? FindMember(ref MessagePackReader reader, out string keyText)
    {
        if (reader.End || reader.NextMessagePackType != MessagePackType.String)
            throw new WireFormatException($"{typeof(T).Name}: expected a string key, found {WireReading.Describe(ref reader)}");
        ReadOnlySpan<byte> key;
        byte[]? copy = null;
        if (!reader.TryReadStringSpan(out key))
        {
            copy = System.Buffers.BuffersExtensions.ToArray(reader.ReadStringSequence()!.Value);
            key = copy;
        }
        foreach (var m in _members)
        {
            if (key.SequenceEqual(m.Key))
            {
                keyText = m.Name;
                return m;
            }
        }
        keyText = WireFormat.Shorten(Encoding.UTF8.GetString(key));
        return null;
    }

    private abstract class Member(string key)
    {
        public string Name { get; } = key;

        public byte[] Key { get; } = Encoding.UTF8.GetBytes(key);

        // The complete str encoding of the key, copied unchanged on every write.
        public byte[] EncodedKey { get; } = EncodeKey(key);

        public abstract bool Dropped { get; }

        public abstract void Write(ref MessagePackWriter writer, T record);

        public abstract void Read(ref MessagePackReader reader, T record);

        public abstract void Reset(T record);

        private static byte[] EncodeKey(string key)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            var w = new MessagePackWriter(buffer);
            w.Write(key);
            w.Flush();
            return buffer.WrittenSpan.ToArray();
        }
    }

    private sealed class Member<TValue>(string key, IWireCodec<TValue> codec, Func<T, TValue> get, Action<T, TValue>? set) : Member(key)
    {
        public override bool Dropped => set is null;

        public override void Write(ref MessagePackWriter writer, T record) => codec.Write(ref writer, get(record));

        public override void Read(ref MessagePackReader reader, T record) => set!(record, codec.Read(ref reader));

        public override void Reset(T record) => set?.Invoke(record, default!);
    }
}

/// <summary>An array record: members by position; extra elements are skipped, missing ones take the zero value.</summary>
public sealed class ArrayRecordFormat<T> : RecordFormat<T>
    where T : class, new()
{
    private readonly List<Slot> _items = new();

    public override int Count => _items.Count;

    /// <summary>The next position.</summary>
    public ArrayRecordFormat<T> Item<TValue>(IWireCodec<TValue> codec, Func<T, TValue> get, Action<T, TValue> set)
    {
        if (_items.Count == RecordFormat.MaxMembers)
            throw new InvalidOperationException($"{typeof(T).Name} declares more than {RecordFormat.MaxMembers} elements");
        _items.Add(new Slot<TValue>(codec, get, set));
        return this;
    }

    public override void Write(ref MessagePackWriter writer, T? value)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(_items.Count);
        foreach (var item in _items)
            item.Write(ref writer, value);
    }

    public override T? Read(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
            return null;
        var n = WireReading.ArrayHeader(ref reader, $"an array for {typeof(T).Name}");
        WireReading.Enter(ref reader);
        var record = new T();
        foreach (var item in _items)
            item.Reset(record);
        for (var i = 0; i < n; i++)
        {
            try
            {
                if (i < _items.Count)
                    _items[i].Read(ref reader, record);
                else
                    WireReading.Skip(ref reader);
            }
            catch (WireFormatException e)
            {
                throw WireFormat.At(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{typeof(T).Name}[{i}]"), e);
            }
        }
        WireReading.Leave(ref reader);
        return record;
    }

    private abstract class Slot
    {
        public abstract void Write(ref MessagePackWriter writer, T record);

        public abstract void Read(ref MessagePackReader reader, T record);

        public abstract void Reset(T record);
    }

    private sealed class Slot<TValue>(IWireCodec<TValue> codec, Func<T, TValue> get, Action<T, TValue> set) : Slot
    {
        public override void Write(ref MessagePackWriter writer, T record) => codec.Write(ref writer, get(record));

        public override void Read(ref MessagePackReader reader, T record) => set(record, codec.Read(ref reader));

        public override void Reset(T record) => set(record, default!);
    }
}
