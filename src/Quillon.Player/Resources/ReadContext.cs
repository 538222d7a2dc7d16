/*
 * Reads one binary payload, either into typed objects or into plain dictionaries and lists.
 * ReadTables has to run first, because it fills the type table and string pool that later reads
 * depend on. Each value then starts with a tag byte: a tag below the type count is an index into
 * the type table, and other tags select a scalar, string, list or dictionary. Typed reads go
 * through ReadObject and ReadRecord, whose member bindings are handed this same context;
 * ReadUntyped recurses on its own. All of them share the reader's position and one depth count.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quillon.Player.Resources;

/// <summary>The working state of one typed or untyped read: the file's type table and string pool.</summary>
internal sealed class ReadContext
{
    internal const int MaxDepth = 512;

    public readonly BinaryPayloadReader R;
    private readonly BinarySerializer.DeserializationOptions? _options;
    private StoredType[] _types = [];
    private string[] _pool = [];
    private int _depth;

    public ReadContext(BinaryPayloadReader reader, BinarySerializer.DeserializationOptions? options)
    {
        R = reader;
        _options = options;
    }

    public int TypeCount => _types.Length;

    public void Error(string message) => _options?.onError?.Invoke(message);

    /// <summary>Reads the type table and the pool. Gives false (after the message) when the typed reader must refuse the file.</summary>
    public bool ReadTables(bool typed)
    {
        // Only typed reads have this limit. Peeking leaves the count in place for ReadCount below,
        // and a refusal returns with both tables still empty.
        if (typed && R.PeekInt32() > 127)
        {
            Error(string.Format(CultureInfo.InvariantCulture, "unimplemented extended types {0} > 127\n", R.PeekInt32()));
            return false;
        }
        int count = R.ReadCount("type", 2);
        var types = new StoredType[count];
        for (int i = 0; i < count; i++)
        {
            string name = R.ReadString();
            int m = R.ReadByte();
            // The member count is one byte, so a type lists at most 255 members; a count above the
            // bytes left fails before any name is read.
            if (m > R.Remaining)
                throw new BinaryFormatException(string.Format(CultureInfo.InvariantCulture, "type {0} lists {1} members past the end", name, m));
            var members = new string[m];
            for (int j = 0; j < m; j++)
                members[j] = R.ReadString();
            types[i] = new StoredType(i, name, members);
        }
        _types = types;
        int p = R.ReadCount("string pool", 1);
        var pool = new string[p];
        for (int i = 0; i < p; i++)
            pool[i] = R.ReadString();
        _pool = pool;
        return true;
    }

    /// <summary>
    /// The index width follows the pool size, not the index: a pool of 255 strings uses one byte,
    /// 256 uses two, and 65536 uses four. With an empty pool a byte is still read, and then the
    /// range check throws.
    /// </summary>
    public string PoolString()
    {
        int n = _pool.Length;
        uint idx = n <= 255 ? R.ReadByte() : n <= 65535 ? R.ReadUInt16() : (uint)R.ReadInt32();
        // A negative four-byte index has become a very large unsigned number, so this one
        // comparison rejects it too.
        if (idx >= (uint)n)
            throw new BinaryFormatException(string.Format(CultureInfo.InvariantCulture, "pool index {0} outside a pool of {1}", idx, n));
        return _pool[idx];
    }

    /// <summary>
    /// Any tag other than TagString is taken as pooled, so callers must already know that the tag
    /// denotes a string.
    /// </summary>
    public string StringFor(byte tag) => tag == BinarySerializer.TagString ? R.ReadString() : PoolString();

    /// <summary>
    /// Pairs with Leave around every nested record, list or dictionary. The 513th open level
    /// throws, and so does a nearly exhausted stack at a smaller depth, with the same message,
    /// instead of ending the process with a stack overflow.
    /// </summary>
    public void Enter()
    {
        if (++_depth > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new BinaryFormatException(string.Format(CultureInfo.InvariantCulture, "values nest deeper than {0} levels", MaxDepth));
    }

    public void Leave() => _depth--;

    /// <summary>Reads one tagged value for a target type (null: only to be skipped), as stored, before any assignment.</summary>
    public object? ReadObject(Type? target) => ReadTagged(R.ReadByte(), target);

    /// <summary>
    /// The caller has already consumed the tag, so the reader stands at the value's first byte.
    /// </summary>
    public object? ReadTagged(byte tag, Type? target) =>
        target == null ? ReadUntargeted(tag) : ValueReaders.For(target).ReadValue(this, tag);

    public void Skip() => ReadUntargeted(R.ReadByte());

    public void SkipMany(int n)
    {
        for (int i = 0; i < n; i++)
            Skip();
    }

    /// <summary>
    /// Scalars, strings and records come back as values, while lists and dictionaries are only
    /// walked and give null. A record is built even when its value is being skipped, so its
    /// creation errors are still reported.
    /// </summary>
    private object? ReadUntargeted(byte tag)
    {
        if (tag < _types.Length)
            return ReadRecord(tag);
        switch (tag)
        {
            case BinarySerializer.TagInt:
                return R.ReadInt32();
            case BinarySerializer.TagFloat:
                return R.ReadSingle();
            case BinarySerializer.TagString:
            case BinarySerializer.TagPooled:
                return StringFor(tag);
            case BinarySerializer.TagList:
                {
                    int n = R.ReadCount("list", 1);
                    Enter();
                    SkipMany(n);
                    Leave();
                    return null;
                }
            case BinarySerializer.TagDictionary:
                {
                    int n = R.ReadCount("dictionary", 2);
                    Enter();
                    SkipMany(2 * n);
                    Leave();
                    return null;
                }
            // An unlisted tag counts as a null value and consumes nothing beyond the tag byte.
            default:
                return null;
        }
    }

    /// <summary>An object of the stored type at this index, filled by member name; null when it cannot be created.</summary>
    public object? ReadRecord(int index)
    {
        var st = _types[index];
        Enter();
        object? instance = null;
        // Looked is set even when the registry has no such type, so each table entry is looked up
        // at most once per read.
        if (st.Model == null && !st.Looked)
        {
            st.Looked = true;
            if (BinaryTypeRegistry.TryGetType(st.Name, out var known))
                st.Model = RecordModel.For(known);
        }
        if (st.Model != null)
        {
            // A registered type without a factory, or whose factory throws, ends as an error and a
            // skipped record; the type resolver is asked only about unregistered names.
            if (st.Model.Factory != null)
            {
                try
                {
                    instance = st.Model.Factory();
                }
                catch (Exception)
                {
                    instance = null;
                }
            }
            if (instance == null)
                Error("type not found: " + st.Name);
        }
        else if (_options?.typeResolver is { } resolve)
        {
            instance = resolve(st.Name);
        }
        else
        {
            Error("type not found: " + st.Name);
        }

        if (instance == null)
        {
            // One value is stored per member, so exactly that many must be passed over to leave
            // the reader at whatever follows the record.
            SkipMany(st.Members.Length);
            Leave();
            return null;
        }

        // Bindings follow the member order of the stored type, not of the runtime type. A null
        // binding marks a stored member the runtime type does not bind; its value must still be
        // consumed.
        var bindings = st.BindingsFor(instance.GetType());
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b == null)
                Skip();
            else
                b.Read(this, instance);
        }
        Leave();
        return instance;
    }

    /// <summary>One value as generic containers, for files read without record types.</summary>
    public object? ReadUntyped()
    {
        byte tag = R.ReadByte();
        if (tag < _types.Length)
        {
            var st = _types[tag];
            Enter();
            // Values follow in member order without names of their own, so the names come from the
            // type table. A stored member called "$type" would replace the type name.
            var map = new Dictionary<string, object?>(StringComparer.Ordinal) { ["$type"] = st.Name };
            foreach (string m in st.Members)
                map[m] = ReadUntyped();
            Leave();
            return map;
        }
        switch (tag)
        {
            case BinarySerializer.TagInt:
                return R.ReadInt32();
            case BinarySerializer.TagFloat:
                return R.ReadSingle();
            case BinarySerializer.TagString:
            case BinarySerializer.TagPooled:
                return StringFor(tag);
            case BinarySerializer.TagList:
                {
                    int n = R.ReadCount("list", 1);
                    var list = new List<object?>(n);
                    Enter();
                    for (int i = 0; i < n; i++)
                        list.Add(ReadUntyped());
                    Leave();
                    return list;
                }
            case BinarySerializer.TagDictionary:
                {
                    int n = R.ReadCount("dictionary", 2);
                    var dict = new Dictionary<object, object?>(n);
                    Enter();
                    for (int i = 0; i < n; i++)
                    {
                        // Key and value are both read before the key is tested, because dropping a
                        // pair must not shift the position of the next one.
                        object? key = ReadUntyped();
                        object? value = ReadUntyped();
                        if (key != null)
                            dict[key] = value; // a later equal key replaces an earlier one; a key of nothing has no place
                    }
                    Leave();
                    return dict;
                }
            default:
                return null;
        }
    }

    /// <summary>One entry of a file's type table, with the member bindings of the type it became.</summary>
    private sealed class StoredType(int index, string name, string[] members)
    {
        public readonly int Index = index;
        public readonly string Name = name;
        public readonly string[] Members = members;
        public RecordModel? Model;
        public bool Looked;
        private Type? _boundType;
        private MemberBinding?[] _bindings = [];

        public MemberBinding?[] BindingsFor(Type runtime)
        {
            // Only the last runtime type is remembered, since a resolver may return different
            // types for one name. A change builds a new array instead of refilling the old one, so
            // an outer record still looping over its bindings is unaffected by a nested record of
            // the same stored type.
            if (_boundType == runtime)
                return _bindings;
            var model = RecordModel.For(runtime);
            var b = new MemberBinding?[Members.Length];
            for (int i = 0; i < b.Length; i++)
                b[i] = model.Binding(Members[i]);
            _boundType = runtime;
            _bindings = b;
            return b;
        }
    }
}
