/*
 * Turns a value tree into the bytes of a stored file: a header, a table of record types, a pool of
 * repeated texts, then the tree itself. Serialize takes a Writer and WriteObject walks the tree;
 * then PayloadLength measures and CopyPayload lays out. That order is fixed, because measuring
 * also assigns the pool indices that the layout writes. Records, arrays and lists are written
 * through body delegates chosen by type. Kinds and delegates are cached across calls and threads,
 * while tables, buffers and pool belong to one writer and are emptied by Give before it is reused.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using System.Reflection;
using System.Runtime.Serialization;

namespace Quillon.Player.Resources;

public static partial class BinarySerializer
{
    /// <summary>
    /// How a runtime type is stored. Several kinds share one form: widened integers, and enums not
    /// stored as texts, become tagged int32 values, and arrays and collections both become lists.
    /// </summary>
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

    /// <summary>
    /// The kind of a record depends on BinaryTypeRegistry at the first look-up and is then kept, so
    /// a type has to be registered before a value of it is written.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    /// <summary>
    /// The complete file for a value tree, or null when it cannot be stored (more than 127 record
    /// types, an unknown compression). A value of a type the format cannot hold throws a
    /// <see cref="SerializationException"/> naming the type.
    /// </summary>
    public static byte[]? Serialize(object? value, SerializationOptions? options = null)
    {
        options ??= new SerializationOptions();
        if (options.compression is not (Compression.None or Compression.Zlib or Compression.Deflate))
            return null;
        var w = Writer.Take(options.enumsAsStrings);
        try
        {
            return Write(w, value, options);
        }
        finally
        {
            // Runs on failure too: an unsupported type throws in the middle of the tree, and the
            // half-filled tables must be emptied before the writer serves another call.
            w.Give();
        }
    }

    private static byte[]? Write(Writer w, object? value, SerializationOptions options)
    {
        w.WriteObject(value, 0);
        // The number of types is known only after the walk. Indices are capped at 255 meanwhile,
        // so a tree with too many types is walked to its end and its output dropped here.
        if (w.Classes.Count > MaxTypes)
            return null;

        int length = w.PayloadLength();
        if (options.compression == Compression.None)
        {
            // a plain file is the payload itself, laid out in place
            var plainFile = GC.AllocateUninitializedArray<byte>(HeaderSize + length);
            // The array was allocated without clearing, so this span has to be filled completely;
            // the size check that ends CopyPayload enforces it.
            w.CopyPayload(plainFile.AsSpan(HeaderSize, length));
            // The header comes after the payload because its checksum is computed from the
            // finished payload bytes.
            WriteHeader(plainFile, options.compression, plainFile.AsSpan(HeaderSize));
            return plainFile;
        }

        // The pool may hand out a longer array than asked for, hence the slices to length below.
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
        try
        {
            ReadOnlySpan<byte> plain = rented.AsSpan(0, length);
            w.CopyPayload(rented.AsSpan(0, length));
            byte[] body = options.compression == Compression.Zlib ? CompressZlib(plain) : CompressDeflate(plain);
            var file = new byte[HeaderSize + body.Length];
            body.CopyTo(file.AsSpan(HeaderSize));
            // Length and checksum describe the payload before compression. The span points into
            // the rented array, so this must run before the array is returned.
            WriteHeader(file, options.compression, plain);
            return file;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Layout: magic at 0, version at 4, compression at 5, payload length at 6 and CRC-32 at 10,
    /// the last two little-endian. CreateReadStream uses the length as a size hint when it
    /// decompresses.
    /// </summary>
    private static void WriteHeader(byte[] file, Compression compression, ReadOnlySpan<byte> plain)
    {
        Magic.CopyTo(file);
        // Version 2 has the compression byte and the fields after it; for version 1
        // CreateReadStream starts the payload at offset 5.
        file[4] = 2;
        file[5] = (byte)compression;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), plain.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), Crc32.HashToUInt32(plain));
    }

    private static byte[] CompressZlib(ReadOnlySpan<byte> payload)
    {
        var ms = new MemoryStream();
        // The stream must be disposed before ToArray, since disposal writes the last block and the
        // Adler-32 trailer. The memory stream stays open for that reason.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(payload);
        return ms.ToArray();
    }

    /// <summary>
    /// Raw deflate, without the two-byte header and the trailer of zlib. Here too, disposal
    /// completes the data before it is copied out.
    /// </summary>
    private static byte[] CompressDeflate(ReadOnlySpan<byte> payload)
    {
        var ms = new MemoryStream();
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            d.Write(payload);
        return ms.ToArray();
    }

    private static ValueKind KindOf(Type t) => s_kinds.GetOrAdd(t, Classify);

    /// <summary>
    /// The order of the tests matters: the supported primitives are picked out before IsPrimitive
    /// refuses the others, and generic collections before the registry is asked.
    /// </summary>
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
        // What is left here, such as long, uint and double, does not fit an int32 or a float
        // without loss.
        if (t.IsPrimitive)
            return ValueKind.Unsupported;
        // Multi-dimensional arrays and arrays with a lower bound other than zero are refused,
        // because a stored list has a single count.
        if (t.IsArray)
            return t.IsSZArray ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>))
                return ValueKind.Dictionary;
            if (def == typeof(List<>))
                return ValueKind.Collection;
            // Takes in generic types such as HashSet<int>. A class that merely derives from
            // List<int> is not generic itself and falls through to the registry test.
            if (t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)))
                return ValueKind.Collection;
        }
        // only registered records: DateTime, decimal, Guid and the like are not records
        return BinaryTypeRegistry.IsRegistered(t) ? ValueKind.Record : ValueKind.Unsupported;
    }

    private static SerializationException Unsupported(Type t) => new("BinarySerializer: unsupported type " + t.FullName);

    // One walk over the tree. The payload starts with the pool of texts met more than once, which is known
    // only at the end, so the walk writes the tree with its texts left out and notes where each one goes;
    // the payload is then laid out from the tables, the tree's runs and the texts between them.
    private sealed class Writer
    {
        private const int MaxDepth = 512;

        // One writer a thread is kept between calls with its tables and buffers, unless a call made them large.
        private const int KeptBytes = 4 * 1024 * 1024;
        private const int KeptTexts = 64 * 1024;

        /// <summary>
        /// Null while the thread's writer is in use. Being per thread, it needs no lock.
        /// </summary>
        [ThreadStatic]
        private static Writer? t_spare;

        private bool enumsAsStrings;

        public static Writer Take(bool enumsAsStrings)
        {
            // a getter that writes a file of its own while this one is written takes a fresh writer
            var w = t_spare ?? new Writer();
            t_spare = null;
            // Set on each call, because a kept writer still carries the setting of the call
            // before.
            w.enumsAsStrings = enumsAsStrings;
            return w;
        }

        public void Give()
        {
            // A writer that outgrew these limits is disposed and not stored in t_spare, so one
            // huge tree does not hold its memory for the life of the thread. The sinks are judged
            // by capacity, which stays large after the content is cleared.
            if (_tree.Capacity > KeptBytes || _textBytes.Capacity > KeptBytes || _textCount > KeptTexts || _placements.Length > 4 * KeptTexts)
            {
                _tree.Dispose();
                _textBytes.Dispose();
                return;
            }
            Classes.Clear();
            _ordered.Clear();
            _types.Clear();
            // The shortcut tables must go with the dictionaries. A leftover entry would give a
            // type an index from the last file without adding the type to this file's table.
            Array.Clear(_recentTypes);
            Array.Clear(_recentEntries);
            _tree.Clear();
            _textBytes.Clear();
            _textIds.Clear();
            // A text object left here would be found by reference and given an id of the last
            // file. The ids beside it can stay, since they are read only after a match.
            Array.Clear(_recentTexts);
            Array.Clear(_texts, 0, _textCount);
            _textCount = 0;
            _placementCount = 0;
            _poolCount = 0;
            t_spare = this;
        }

        /// <summary>
        /// The record types met in this call; the size of this dictionary is what Write holds
        /// against the type limit.
        /// </summary>
        public readonly Dictionary<Type, ClassInfo> Classes = [];
        /// <summary>
        /// The same entries in the order of their indices. CopyPayload writes them in this order,
        /// so a type's position in the table equals the index byte in the tree.
        /// </summary>
        private readonly List<ClassInfo> _ordered = [];

        /// <summary>
        /// The tree's bytes without its texts; an offset in here is what a Placement records.
        /// </summary>
        private readonly ByteSink _tree = new(64 * 1024);
        // each distinct text's UTF-8 bytes, in the order first met
        private readonly ByteSink _textBytes = new(16 * 1024);
        /// <summary>
        /// Maps a text to its id, which is its position in _texts. Ids count up in the order texts
        /// are first met.
        /// </summary>
        private readonly Dictionary<string, int> _textIds = new(StringComparer.Ordinal);
        private TextEntry[] _texts = new TextEntry[256];
        private const int RecentTexts = 256;
        /// <summary>
        /// One slot per hash value; a text that lands on an occupied slot replaces the one there.
        /// </summary>
        private readonly string?[] _recentTexts = new string?[RecentTexts];
        private readonly int[] _recentTextIds = new int[RecentTexts];
        private int _textCount;
        // where in the tree each text goes, in tree order
        private Placement[] _placements = new Placement[1024];
        private int _placementCount;

        /// <summary>
        /// Set by PayloadLength and read by CopyPayload: how many texts are pooled and how many
        /// bytes a reference to one takes.
        /// </summary>
        private int _poolCount;
        private int _poolWidth;

        private struct TextEntry
        {
            /// <summary>
            /// Start in _textBytes, not in the payload.
            /// </summary>
            public int Offset;
            public int Length;
            /// <summary>
            /// Two or more uses move the text into the pool.
            /// </summary>
            public int Occurrences;
            /// <summary>
            /// Valid after PayloadLength has run; -1 marks a text written in place.
            /// </summary>
            public int PoolIndex;
        }

        private struct Placement
        {
            /// <summary>
            /// The text goes in before the tree byte at this offset. Texts that follow one another
            /// directly share the same offset.
            /// </summary>
            public int At;
            public int Text;
        }

        // what one writing knows of each type it met: one look-up per value
        private readonly Dictionary<Type, TypeEntry> _types = [];

        /// <summary>
        /// Index has a meaning for records and is 0 for other kinds. Body is also set for arrays
        /// and lists that ListBody knows; where it is null, WriteObject does the writing.
        /// </summary>
        private sealed class TypeEntry(ValueKind kind, byte index, Action<Writer, object, int>? body)
        {
            public ValueKind Kind { get; } = kind;

            public byte Index { get; } = index;

            /// <summary>Writes a record's members, for record types.</summary>
            public Action<Writer, object, int>? Body { get; } = body;
        }

        // the last type met in each slot, ahead of the dictionary: a tree holds few types, met over and over
        private readonly Type?[] _recentTypes = new Type?[32];
        private readonly TypeEntry?[] _recentEntries = new TypeEntry?[32];

        private TypeEntry ClassType(Type t)
        {
            // The low five bits of the type's identity hash choose one of 32 slots. A type that
            // collides overwrites the slot, and the other is found again through KnownType.
            int slot = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) & 31;
            if (ReferenceEquals(_recentTypes[slot], t))
                return _recentEntries[slot]!;
            var entry = KnownType(t);
            _recentTypes[slot] = t;
            _recentEntries[slot] = entry;
            return entry;
        }

        private TypeEntry KnownType(Type t)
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
                // The member count is stored in a single byte of the type table.
                if (model.MemberCount > 255)
                    throw new SerializationException($"BinarySerializer: {model.Name} has {model.MemberCount} stored members, at most 255 fit a type entry");
                // The first type gets index 0, and a type is numbered before its members are
                // walked, so an outer record comes before the records first met inside it. The cap
                // keeps the cast to a byte from wrapping.
                var info = new ClassInfo { index = (byte)Math.Min(Classes.Count, 255), name = model.Name, members = [.. model.MemberNames] };
                Classes[t] = info;
                _ordered.Add(info);
                entry = new TypeEntry(kind, info.index, RecordBody(model));
            }
            else if (kind is ValueKind.Array or ValueKind.Collection)
            {
                entry = new TypeEntry(kind, 0, ListBody(t));
            }
            _types[t] = entry;
            return entry;
        }

        private static void Deeper(int depth)
        {
            // The root is at depth 0, so level 512 still passes and 513 throws. Without the limit
            // a cycle would recurse until the stack overflows, which a .NET process cannot catch.
            if (depth > MaxDepth)
                throw new SerializationException($"BinarySerializer: values nest deeper than {MaxDepth} levels (a cycle in the tree?)");
        }

        public void WriteObject(object? value, int depth)
        {
            var w = _tree;
            if (value == null)
            {
                w.WriteByte(TagNull);
                return;
            }
            Deeper(depth);
            // The runtime type decides, not the declared one. A nullable with a value is boxed as
            // its plain type, so an int? of 5 is stored like an int of 5, and an empty one was
            // already written as null above.
            var t = value.GetType();
            var type = ClassType(t);
            switch (type.Kind)
            {
                case ValueKind.Int:
                    w.WriteTagged(TagInt, (int)value);
                    break;
                case ValueKind.Float:
                    // The bit pattern is stored, so negative zero and NaN keep their exact bits.
                    w.WriteTagged(TagFloat, BitConverter.SingleToInt32Bits((float)value));
                    break;
                case ValueKind.String:
                    PlaceText((string)value);
                    break;
                case ValueKind.Enum:
                    // As a text, a value without a named member becomes its number in digits.
                    // These texts take part in the pool like other texts.
                    if (enumsAsStrings)
                        PlaceText(value.ToString()!);
                    else
                        w.WriteTagged(TagInt, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case ValueKind.WidenedInt:
                    // The arms mirror the types that Classify maps to WidenedInt, so a type added
                    // there needs an arm here. True is stored as 1 and 'A' as 65.
                    w.WriteTagged(TagInt, value switch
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
                        // The count goes first, then key and value of each pair in turn. Keys pass
                        // through WriteObject as well, so they may be of any supported type.
                        w.WriteTagged(TagDictionary, dict.Count);
                        foreach (DictionaryEntry e in dict)
                        {
                            WriteObject(e.Key, depth + 1);
                            WriteObject(e.Value, depth + 1);
                        }
                        break;
                    }
                case ValueKind.Array:
                case ValueKind.Collection:
                    {
                        if (type.Body != null)
                        {
                            // The body writes the tag and the count itself. It receives the depth
                            // of the elements and passes that on unchanged.
                            type.Body(this, value, depth + 1);
                            break;
                        }
                        // A collection without the list interface, such as a HashSet, is copied to
                        // a list first, which supplies the count to write ahead of the items.
                        IList items = value as IList ?? ((IEnumerable)value).Cast<object?>().ToList();
                        w.WriteTagged(TagList, items.Count);
                        for (int i = 0; i < items.Count; i++)
                            WriteObject(items[i], depth + 1);
                        break;
                    }
                case ValueKind.Record:
                    // The type index stands where other values have their tag. No member count or
                    // names follow, because the type table already gives them.
                    w.WriteByte(type.Index);
                    type.Body!(this, value, depth + 1);
                    break;
            }
        }

        // Called by the compiled record bodies: the same bytes as the boxed value would give, without the box.
        private void WriteInt(int v) => _tree.WriteTagged(TagInt, v);

        private void WriteFloat(float v) => _tree.WriteTagged(TagFloat, BitConverter.SingleToInt32Bits(v));

        private void WriteBool(bool v) => _tree.WriteTagged(TagInt, v ? 1 : 0);

        /// <summary>
        /// Shared by all writers, which is why a body takes its writer as an argument.
        /// </summary>
        private static readonly ConcurrentDictionary<Type, Action<Writer, object, int>> s_bodies = new();

        private static Action<Writer, object, int> RecordBody(RecordModel model) => s_bodies.GetOrAdd(model.Type, _ => new LateBody(model).Write);

        // A record type's members are written by reflection until the type has been written often enough to be
        // worth compiling (see MemberBinding.CompileAfter); both ways give the same bytes.
        private sealed class LateBody(RecordModel model)
        {
            private readonly (Func<object?, object?> Get, Type Type)[] _members = model.StoredMembers
                .Select(m => m is FieldInfo f ? ((Func<object?, object?>)f.GetValue, f.FieldType) : (((PropertyInfo)m).GetValue, ((PropertyInfo)m).PropertyType))
                .ToArray();
            private Action<Writer, object, int>? _compiled;
            /// <summary>
            /// Counts writes across threads until the compiled body is in place.
            /// </summary>
            private int _uses;

            public void Write(Writer w, object o, int depth)
            {
                // Increment gives each caller a different number, so exactly one call reaches the
                // threshold and compiles. Calls on other threads go on with reflection until the
                // field is set.
                if (_compiled == null && Interlocked.Increment(ref _uses) == MemberBinding.CompileAfter)
                    _compiled = CompileBody(model);
                if (_compiled != null)
                {
                    _compiled(w, o, depth);
                    return;
                }
                foreach (var (get, type) in _members)
                {
                    var value = get(o);
                    // The declared type picks the path. An int held in a member declared as object
                    // goes through WriteObject and comes out as the same bytes.
                    if (type == typeof(int))
                        w.WriteInt((int)value!);
                    else if (type == typeof(float))
                        w.WriteFloat((float)value!);
                    else if (type == typeof(bool))
                        w.WriteBool((bool)value!);
                    else if (type == typeof(string))
                        w.PlaceTextOrNull((string?)value);
                    else
                        w.WriteObject(value, depth);
                }
            }
        }

        // One compiled method a record type writes all its members with, in stored order: numbers, flags and
        // texts directly, every other member through the general way.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static Action<Writer, object, int> CompileBody(RecordModel model)
        {
            var w = Expression.Parameter(typeof(Writer), "w");
            var o = Expression.Parameter(typeof(object), "o");
            var depth = Expression.Parameter(typeof(int), "depth");
            var record = Expression.Variable(model.Type, "r");
            // The record is unwrapped once into a local, and each stored member then adds one
            // call.
            var steps = new List<Expression>
            {
                Expression.Assign(record, model.Type.IsValueType ? Expression.Unbox(o, model.Type) : Expression.Convert(o, model.Type)),
            };
            foreach (var m in model.StoredMembers)
            {
                Expression access = m is FieldInfo f ? Expression.Field(record, f) : Expression.Property(record, (PropertyInfo)m);
                // Each method named here takes exactly the member's type, as Expression.Call
                // requires. Other types are converted to object and go to WriteObject, with a
                // depth that is already that of the members.
                string? direct = access.Type == typeof(int) ? nameof(WriteInt)
                    : access.Type == typeof(float) ? nameof(WriteFloat)
                    : access.Type == typeof(bool) ? nameof(WriteBool)
                    : access.Type == typeof(string) ? nameof(PlaceTextOrNull)
                    : null;
                steps.Add(direct != null
                    ? Expression.Call(w, Method(direct), access)
                    : Expression.Call(w, Method(nameof(WriteObject)), Expression.Convert(access, typeof(object)), depth));
            }
            var body = Expression.Block([record], steps);
            return Expression.Lambda<Action<Writer, object, int>>(body, w, o, depth).Compile();
        }

        /// <summary>
        /// Null is kept as an answer too: it marks a collection type that WriteObject walks through
        /// the list interface.
        /// </summary>
        private static readonly ConcurrentDictionary<Type, Action<Writer, object, int>?> s_listBodies = new();

        // Lists and arrays are walked by their own type rather than through the general list interface.
        private static Action<Writer, object, int>? ListBody(Type t) => s_listBodies.GetOrAdd(t, static t =>
        {
            // Lists of texts skip the type look-up that WriteObject would make for each element.
            if (t == typeof(List<string>))
                return TextListBody;
            if (t == typeof(string[]))
                return TextArrayBody;
            string? name = t.IsSZArray ? nameof(ArrayBody) : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? nameof(ListBodyOf) : null;
            if (name == null)
                return null;
            var element = t.IsSZArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            // Found by name, so ListBodyOf and ArrayBody must stay static, non-public and of the
            // delegate's signature.
            return typeof(Writer).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(element).CreateDelegate<Action<Writer, object, int>>();
        });

        /// <summary>
        /// The depth goes unused, since a text has nothing below it.
        /// </summary>
        private static void TextListBody(Writer w, object o, int depth)
        {
            var list = (List<string?>)o;
            w._tree.WriteTagged(TagList, list.Count);
            foreach (string? text in list)
                w.PlaceTextOrNull(text);
        }

        private static void TextArrayBody(Writer w, object o, int depth)
        {
            var array = (string?[])o;
            w._tree.WriteTagged(TagList, array.Length);
            foreach (string? text in array)
                w.PlaceTextOrNull(text);
        }

        private static void ListBodyOf<T>(Writer w, object o, int depth)
        {
            var list = (List<T>)o;
            w._tree.WriteTagged(TagList, list.Count);
            // Elements go in as objects, so a List<object> may mix types and each element is
            // stored by its own.
            for (int i = 0; i < list.Count; i++)
                w.WriteObject(list[i], depth);
        }

        private static void ArrayBody<T>(Writer w, object o, int depth)
        {
            // a covariant array read as its declared element type gives the same objects
            var array = (T[])o;
            w._tree.WriteTagged(TagList, array.Length);
            for (int i = 0; i < array.Length; i++)
                w.WriteObject(array[i], depth);
        }

        /// <summary>
        /// Looks up by name alone, so the methods used by CompileBody must not be overloaded, or
        /// GetMethod throws for an ambiguous match.
        /// </summary>
        private static MethodInfo Method(string name) =>
            typeof(Writer).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;

        private void PlaceTextOrNull(string? s)
        {
            // Null is a tag in the tree, while an empty text is placed like other texts, so the
            // two stay distinct.
            if (s == null)
                _tree.WriteByte(TagNull);
            else
                PlaceText(s);
        }

        private void PlaceText(string s)
        {
            // The same text object met again (a speaker, a pooled text of a file read earlier) is found by
            // reference in a small table, which spares hashing it; any other goes through the dictionary.
            int slot = s.Length == 0 ? 0 : ((s.Length * 31) + (s[0] * 7) + s[^1]) & (RecentTexts - 1);
            int id;
            // The slot comes from the length and the first and last characters: for "ab" 62 + 679
            // + 98 = 839, and 839 & 255 = 71. Different texts can share a slot, so only the same
            // object is a hit. An equal text in another object goes to TextId and gets the same
            // id.
            if (ReferenceEquals(_recentTexts[slot], s))
            {
                id = _recentTextIds[slot];
            }
            else
            {
                id = TextId(s);
                _recentTexts[slot] = s;
                _recentTextIds[slot] = id;
            }
            // Counted once for each placement; the size formula in PayloadLength relies on the two
            // agreeing.
            _texts[id].Occurrences++;
            if (_placementCount == _placements.Length)
                Array.Resize(ref _placements, _placements.Length * 2);
            // Nothing is written to the tree, so its present length marks where CopyPayload has to
            // splice the text in.
            _placements[_placementCount++] = new Placement { At = _tree.Length, Text = id };
        }

        private int TextId(string s)
        {
            // The reference points into the dictionary's own storage, so nothing may be added to
            // _textIds until the id has been assigned through it.
            ref int id = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textIds, s, out bool seen);
            if (!seen)
            {
                id = _textCount;
                if (_textCount == _texts.Length)
                    Array.Resize(ref _texts, _texts.Length * 2);
                int offset = _textBytes.Length;
                _textBytes.WriteUtf8(s);
                // Occurrences starts at 0 because PlaceText adds the first use.
                _texts[_textCount++] = new TextEntry { Offset = offset, Length = _textBytes.Length - offset };
            }
            return id;
        }

        /// <summary>The payload's size; numbers the pool (texts met more than once, in the order first met).</summary>
        public int PayloadLength()
        {
            // Summed as a long so that it cannot wrap before the limit is tested. The first 4
            // bytes are the count of record types.
            long length = 4;
            foreach (var c in _ordered)
            {
                // The name as SpanWriter.Text stores it, plus one byte for the member count.
                length += ByteSink.Utf8Size(c.name) + 1;
                foreach (string m in c.members)
                    length += ByteSink.Utf8Size(m);
            }
            length += 4;
            _poolCount = 0;
            long inPlace = 0;
            for (int id = 0; id < _textCount; id++)
            {
                ref var text = ref _texts[id];
                long stored = ByteSink.VarIntSize((uint)text.Length) + text.Length;
                // A single use is cheaper in place. For a 5-byte text used three times, the pool
                // costs 6 bytes once and 2 for each use, 12 in all, against 21 in place.
                if (text.Occurrences < 2)
                {
                    text.PoolIndex = -1;
                    inPlace += 1 + stored;
                    continue;
                }
                // Numbered in id order, the order in which CopyPayload writes the pool.
                text.PoolIndex = _poolCount++;
                length += stored;
            }
            // The width is not stored but follows from the pool count, so these limits are part of
            // the format: 255 texts take one byte, 256 take two. In the sum below, texts met once
            // are subtracted from the placements to leave the pool references: 10 placements of 4
            // texts with 1 pooled leave 10 - 3 = 7.
            _poolWidth = _poolCount <= 255 ? 1 : _poolCount <= 65535 ? 2 : 4;
            // each text in the tree: its tag, then its pool index or the text itself
            length += _tree.Length + inPlace + ((long)(_placementCount - (_textCount - _poolCount)) * (1 + _poolWidth));
            // Room for the header is kept back because a plain file holds header and payload in
            // one array.
            if (length > Array.MaxLength - HeaderSize)
                throw new SerializationException("BinarySerializer: the value tree is too large for one file");
            return (int)length;
        }

        /// <summary>Lays the payload out into a span of exactly <see cref="PayloadLength"/> bytes.</summary>
        public void CopyPayload(Span<byte> into)
        {
            var o = new SpanWriter(into);
            o.Int32(_ordered.Count);
            foreach (var c in _ordered)
            {
                o.Text(c.name);
                // The cast cannot lose anything, since KnownType refuses more than 255 members.
                o.Byte((byte)c.members.Count);
                foreach (string m in c.members)
                    o.Text(m);
            }
            o.Int32(_poolCount);
            ReadOnlySpan<byte> textBytes = _textBytes.Written;
            for (int id = 0; id < _textCount; id++)
            {
                ref var text = ref _texts[id];
                // Texts written in place are skipped. Ascending ids put the others at the position
                // their index names.
                if (text.PoolIndex >= 0)
                    o.Text(textBytes.Slice(text.Offset, text.Length));
            }
            ReadOnlySpan<byte> tree = _tree.Written;
            // Start of the tree bytes not yet copied. With placements at 4 and 4 in a tree of 10
            // bytes, the loop copies 0 to 4, a text, nothing, a text, and the line after it copies
            // 4 to 10.
            int from = 0;
            for (int i = 0; i < _placementCount; i++)
            {
                var place = _placements[i];
                o.Bytes(tree[from..place.At]);
                from = place.At;
                ref var text = ref _texts[place.Text];
                if (text.PoolIndex < 0)
                {
                    o.Byte(TagString);
                    o.Text(textBytes.Slice(text.Offset, text.Length));
                    continue;
                }
                o.Byte(TagPooled);
                if (_poolWidth == 1)
                    o.Byte((byte)text.PoolIndex);
                else if (_poolWidth == 2)
                    o.UInt16((ushort)text.PoolIndex);
                else
                    o.Int32(text.PoolIndex);
            }
            // The bytes after the last text, or the whole tree when it has no texts.
            o.Bytes(tree[from..]);
            // Ties the layout to PayloadLength: a change to one needs the same change in the
            // other. A shortfall would otherwise leave leftover bytes at the end of the file,
            // while an overrun already fails on the span.
            if (o.Position != into.Length)
                throw new InvalidOperationException("BinarySerializer: the payload was not laid out to its measured size");
        }
    }

    /// <summary>Writes into a span measured beforehand.</summary>
    private ref struct SpanWriter(Span<byte> into)
    {
        private readonly Span<byte> _into = into;
        /// <summary>
        /// Next free offset. A copy of the struct would advance on its own, so it has to be passed
        /// by reference if another method is to write with it.
        /// </summary>
        private int _at;

        public readonly int Position => _at;

        public void Byte(byte b) => _into[_at++] = b;

        public void UInt16(ushort v)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(_into[_at..], v);
            _at += 2;
        }

        public void Int32(int v)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(_into[_at..], v);
            _at += 4;
        }

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(_into[_at..]);
            _at += bytes.Length;
        }

        /// <summary>A text as stored: its byte count, then its UTF-8 bytes.</summary>
        public void Text(ReadOnlySpan<byte> utf8)
        {
            // Seven bits to a byte, lowest first, as BinaryPayloadReader.ReadString takes them
            // back: a length of 300 becomes AC 02.
            _at += ByteSink.WriteVarInt(_into[_at..], (uint)utf8.Length);
            Bytes(utf8);
        }

        public void Text(string s)
        {
            // Measured first because the length goes ahead of the bytes; the result must match
            // what ByteSink.Utf8Size counted.
            int len = System.Text.Encoding.UTF8.GetByteCount(s);
            _at += ByteSink.WriteVarInt(_into[_at..], (uint)len);
            _at += System.Text.Encoding.UTF8.GetBytes(s, _into[_at..]);
        }
    }
}
