using System.Collections;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.Serialization;

namespace Quillon.Player.Resources;

public static partial class BinarySerializer
{
    private enum ValueKind
    {
        Int,
        Float,
        String,
        Enum,
        WidenedInt,
        Array,
        Dictionary,
        Collection,
        Record,
        Unsupported,
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    /// <summary>
    /// The complete file for a value tree, or null when it cannot be stored (more than 127 record
    /// types, an unknown compression). A value of a type the format cannot hold throws a
    /// <see cref="SerializationException"/> naming the type.
    /// </summary>
    public static byte[]? Serialize(object? value, SerializationOptions? options = null)
    {
        options ??= new SerializationOptions();
        var w = new Writer(options.enumsAsStrings);
        w.PopulateStringPool(value, 0);
        if (w.Classes.Count > MaxTypes)
            return null;
        w.BuildPool();

        using var payload = new ByteSink(64 * 1024);
        w.WriteTables(payload);
        w.WriteObject(payload, value, 0);

        ReadOnlySpan<byte> plain = payload.Written;
        if (options.compression is not (Compression.None or Compression.Zlib or Compression.Deflate))
            return null;
        // a plain file is the payload itself, copied once into the file
        ReadOnlySpan<byte> body = options.compression switch
        {
            Compression.Zlib => CompressZlib(plain),
            Compression.Deflate => CompressDeflate(plain),
            _ => plain,
        };

        var file = new byte[HeaderSize + body.Length];
        Magic.CopyTo(file);
        file[4] = 2;
        file[5] = (byte)options.compression;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), plain.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), Crc32.HashToUInt32(plain));
        body.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    private static byte[] CompressZlib(ReadOnlySpan<byte> payload)
    {
        var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(payload);
        return ms.ToArray();
    }

    private static byte[] CompressDeflate(ReadOnlySpan<byte> payload)
    {
        var ms = new MemoryStream();
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            d.Write(payload);
        return ms.ToArray();
    }

    private static ValueKind KindOf(Type t) => s_kinds.GetOrAdd(t, Classify);

    private static ValueKind Classify(Type t)
    {
        if (t == typeof(int))
            return ValueKind.Int;
        if (t == typeof(float))
            return ValueKind.Float;
        if (t == typeof(string))
            return ValueKind.String;
        if (t.IsEnum)
        {
            // the format holds enumeration numbers as int32
            return Type.GetTypeCode(t) is TypeCode.Int32 or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Byte or TypeCode.SByte
                ? ValueKind.Enum
                : ValueKind.Unsupported;
        }
        if (t == typeof(bool) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(char) || t == typeof(short) || t == typeof(ushort))
            return ValueKind.WidenedInt;
        if (t.IsPrimitive)
            return ValueKind.Unsupported;
        if (t.IsArray)
            return t.IsSZArray ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>))
                return ValueKind.Dictionary;
            if (def == typeof(List<>))
                return ValueKind.Collection;
            if (t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)))
                return ValueKind.Collection;
        }
        // only registered records: DateTime, decimal, Guid and the like are not records
        return BinaryTypeRegistry.IsRegistered(t) ? ValueKind.Record : ValueKind.Unsupported;
    }

    private static SerializationException Unsupported(Type t) => new("BinarySerializer: unsupported type " + t.FullName);

    private sealed class Writer(bool enumsAsStrings)
    {
        private const int MaxDepth = 512;

        public readonly Dictionary<Type, ClassInfo> Classes = [];
        private readonly List<ClassInfo> _ordered = [];
        // each distinct text by the order it was first met, with how often it occurs
        private readonly Dictionary<string, int> _textIds = new(StringComparer.Ordinal);
        private readonly List<string> _firstSeen = [];
        private readonly List<int> _occurrences = [];
        // the texts in the order the counting pass met them, which the writing pass meets them in again
        private readonly List<string> _met = [];
        private readonly List<int> _metIds = [];
        private int _nextMet;
        private int[] _poolIndex = [];
        private readonly List<string> _pool = [];
        private int _stringIdx;

        // what one writing knows of each type it met: one look-up per value
        private readonly Dictionary<Type, TypeEntry> _types = [];

        private sealed class TypeEntry(ValueKind kind, byte index, RecordModel? model)
        {
            public ValueKind Kind { get; } = kind;

            public byte Index { get; } = index;

            public RecordModel? Model { get; } = model;
        }

        private TypeEntry ClassType(Type t)
        {
            if (_types.TryGetValue(t, out var entry))
                return entry;
            var kind = KindOf(t);
            if (kind == ValueKind.Unsupported)
                throw Unsupported(t);
            entry = new TypeEntry(kind, 0, null);
            if (kind == ValueKind.Record)
            {
                var model = RecordModel.For(t);
                var info = new ClassInfo { index = (byte)Math.Min(Classes.Count, 255), name = model.Name, members = [.. model.MemberNames] };
                Classes[t] = info;
                _ordered.Add(info);
                entry = new TypeEntry(kind, info.index, model);
            }
            _types[t] = entry;
            return entry;
        }

        private static void Deeper(int depth)
        {
            if (depth > MaxDepth)
                throw new SerializationException($"BinarySerializer: values nest deeper than {MaxDepth} levels (a cycle in the tree?)");
        }

        public void PopulateStringPool(object? value, int depth)
        {
            if (value == null)
                return;
            Deeper(depth);
            var type = ClassType(value.GetType());
            switch (type.Kind)
            {
                case ValueKind.Dictionary:
                    foreach (DictionaryEntry e in (IDictionary)value)
                    {
                        PopulateStringPool(e.Key, depth + 1);
                        PopulateStringPool(e.Value, depth + 1);
                    }
                    break;
                case ValueKind.Array:
                case ValueKind.Collection:
                    if (value is IList list)
                    {
                        for (int i = 0; i < list.Count; i++)
                            PopulateStringPool(list[i], depth + 1);
                    }
                    else
                    {
                        foreach (object? item in (IEnumerable)value)
                            PopulateStringPool(item, depth + 1);
                    }
                    break;
                case ValueKind.String:
                    Count((string)value);
                    break;
                case ValueKind.Enum:
                    if (enumsAsStrings)
                        Count(value.ToString()!);
                    break;
                case ValueKind.Record:
                    {
                        // members of number types hold no text; the encoding pass still checks them
                        foreach (var m in type.Model!.WriteMembers)
                        {
                            switch (m.Shape)
                            {
                                case WriteShape.Text:
                                    if (m.Text!(value) is { } text)
                                        Count(text);
                                    break;
                                case WriteShape.Other:
                                    PopulateStringPool(m.Boxed!(value), depth + 1);
                                    break;
                                case WriteShape.Enum when enumsAsStrings:
                                    PopulateStringPool(m.Boxed!(value), depth + 1);
                                    break;
                            }
                        }
                        break;
                    }
            }
        }

        private void Count(string s)
        {
            ref int id = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textIds, s, out bool seen);
            if (!seen)
            {
                id = _firstSeen.Count;
                _firstSeen.Add(s);
                _occurrences.Add(0);
            }
            _occurrences[id]++;
            _met.Add(s);
            _metIds.Add(id);
        }

        public void BuildPool()
        {
            _poolIndex = new int[_firstSeen.Count];
            for (int id = 0; id < _firstSeen.Count; id++)
            {
                if (_occurrences[id] < 2)
                {
                    _poolIndex[id] = -1;
                    continue;
                }
                _poolIndex[id] = _stringIdx++;
                _pool.Add(_firstSeen[id]);
            }
        }

        // The pool index of a text (-1: written in place). The text met at the same step of the counting pass is
        // the same instance almost always, which spares hashing it again; any other is looked up.
        private int PoolIndexOf(string s)
        {
            int step = _nextMet++;
            if (step < _met.Count && ReferenceEquals(_met[step], s))
                return _poolIndex[_metIds[step]];
            return _textIds.TryGetValue(s, out int id) ? _poolIndex[id] : -1;
        }

        public void WriteTables(ByteSink w)
        {
            w.WriteInt32(_ordered.Count);
            foreach (var c in _ordered)
            {
                w.WriteString(c.name);
                w.WriteByte((byte)c.members.Count);
                foreach (string m in c.members)
                    w.WriteString(m);
            }
            w.WriteInt32(_pool.Count);
            foreach (string s in _pool)
                w.WriteString(s);
        }

        public void WriteObject(ByteSink w, object? value, int depth)
        {
            if (value == null)
            {
                w.WriteByte(TagNull);
                return;
            }
            Deeper(depth);
            var t = value.GetType();
            var type = ClassType(t);
            switch (type.Kind)
            {
                case ValueKind.Int:
                    w.WriteByte(TagInt);
                    w.WriteInt32((int)value);
                    break;
                case ValueKind.Float:
                    w.WriteByte(TagFloat);
                    w.WriteSingle((float)value);
                    break;
                case ValueKind.String:
                    WriteText(w, (string)value);
                    break;
                case ValueKind.Enum:
                    if (enumsAsStrings)
                        WriteText(w, value.ToString()!);
                    else
                    {
                        w.WriteByte(TagInt);
                        w.WriteInt32(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                    }
                    break;
                case ValueKind.WidenedInt:
                    w.WriteByte(TagInt);
                    w.WriteInt32(value switch
                    {
                        bool b => b ? 1 : 0,
                        byte b => b,
                        sbyte b => b,
                        char c => c,
                        short s => s,
                        ushort s => s,
                        _ => throw Unsupported(t),
                    });
                    break;
                case ValueKind.Dictionary:
                    {
                        var dict = (IDictionary)value;
                        w.WriteByte(TagDictionary);
                        w.WriteInt32(dict.Count);
                        foreach (DictionaryEntry e in dict)
                        {
                            WriteObject(w, e.Key, depth + 1);
                            WriteObject(w, e.Value, depth + 1);
                        }
                        break;
                    }
                case ValueKind.Array:
                case ValueKind.Collection:
                    {
                        IList items = value as IList ?? ((IEnumerable)value).Cast<object?>().ToList();
                        w.WriteByte(TagList);
                        w.WriteInt32(items.Count);
                        for (int i = 0; i < items.Count; i++)
                            WriteObject(w, items[i], depth + 1);
                        break;
                    }
                case ValueKind.Record:
                    w.WriteByte(type.Index);
                    foreach (var m in type.Model!.WriteMembers)
                    {
                        // the same bytes as the boxed value would give, without the box
                        switch (m.Shape)
                        {
                            case WriteShape.Int:
                                w.WriteByte(TagInt);
                                w.WriteInt32(m.Int!(value));
                                break;
                            case WriteShape.Float:
                                w.WriteByte(TagFloat);
                                w.WriteSingle(m.Float!(value));
                                break;
                            case WriteShape.Bool:
                                w.WriteByte(TagInt);
                                w.WriteInt32(m.Bool!(value) ? 1 : 0);
                                break;
                            case WriteShape.Text:
                                if (m.Text!(value) is { } text)
                                    WriteText(w, text);
                                else
                                    w.WriteByte(TagNull);
                                break;
                            default:
                                WriteObject(w, m.Boxed!(value), depth + 1);
                                break;
                        }
                    }
                    break;
            }
        }

        private void WriteText(ByteSink w, string s)
        {
            int idx = PoolIndexOf(s);
            if (idx < 0)
            {
                w.WriteByte(TagString);
                w.WriteString(s);
                return;
            }
            w.WriteByte(TagPooled);
            if (_pool.Count <= 255)
                w.WriteByte((byte)idx);
            else if (_pool.Count <= 65535)
                w.WriteUInt16((ushort)idx);
            else
                w.WriteInt32(idx);
        }
    }
}
