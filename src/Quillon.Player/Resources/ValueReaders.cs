/*
 * Reads tagged binary values into typed targets, with one cached reader per target type. A caller
 * reads the tag byte, gets a reader from ValueReaders.For and calls TryRead, which by default runs
 * ReadValue and then ValueAssign.TryConvert. The int, bool, float and string readers short-cut
 * that route for common tags, while the array, generic and dictionary readers override how lists
 * or dictionaries are read. Readers have no instance fields; the stream and the error reports go
 * through the ReadContext. A value that does not fit is still consumed, so the next tag is found
 * in its place.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using System.Reflection;

namespace Quillon.Player.Resources;

/// <summary>One reader per target type, built once, so values are read without reflection.</summary>
internal static class ValueReaders
{
    private static readonly ConcurrentDictionary<Type, ValueReader> s_readers = new();

    /// <summary>
    /// GetOrAdd may run Create more than once when threads race, but only one result is kept, and a
    /// spare reader holds nothing that could be lost.
    /// </summary>
    public static ValueReader For(Type target) => s_readers.GetOrAdd(target, Create);

    public static ValueReader<T> For<T>() => Cache<T>.Instance;

    private static class Cache<T>
    {
        /// <summary>
        /// Looked up once per T, so later calls skip the dictionary. The cast holds because Create
        /// picks a class derived from the ValueReader&lt;T&gt; of the type it was asked for.
        /// </summary>
        public static readonly ValueReader<T> Instance = (ValueReader<T>)For(typeof(T));
    }

    private static ValueReader Create(Type t)
    {
        if (t == typeof(int))
            return new IntReader();
        if (t == typeof(bool))
            return new BoolReader();
        if (t == typeof(float))
            return new FloatReader();
        if (t == typeof(string))
            return new StringReader();
        Type kind;
        // Only one-dimensional, zero-based arrays get an ArrayReader. A multidimensional one falls
        // to the plain ValueReader<T>, which reports a stored list as an error.
        if (t.IsSZArray)
            kind = typeof(ArrayReader<>).MakeGenericType(t.GetElementType()!);
        else if (t.IsGenericType)
        {
            var args = t.GetGenericArguments();
            // A nullable is generic too: bool? gets GenericTargetReader<bool?, bool> and relies on
            // the scalar handling it inherits. Of two or more type arguments, the first two serve
            // as key and value.
            kind = args.Length >= 2
                ? typeof(DictionaryTargetReader<,,>).MakeGenericType(t, args[0], args[1])
                : typeof(GenericTargetReader<,>).MakeGenericType(t, args[0]);
        }
        else
            kind = typeof(ValueReader<>).MakeGenericType(t);
        return (ValueReader)Activator.CreateInstance(kind)!;
    }
}

internal abstract class ValueReader
{
    /// <summary>The value one tag gives for this target, as read and before it is stored anywhere.</summary>
    public abstract object? ReadValue(ReadContext ctx, byte tag);
}

/// <summary>The reader of any target: scalars by tag, records by their stored type; lists and dictionaries only where a subclass knows how.</summary>
internal class ValueReader<T> : ValueReader
{
    /// <summary>
    /// The nullable wrapper is removed, so the flags below treat bool? like bool and a nullable
    /// enumeration like the enumeration itself.
    /// </summary>
    private static readonly Type s_core = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
    private static readonly bool s_bool = s_core == typeof(bool);
    private static readonly bool s_int = s_core == typeof(int);
    private static readonly bool s_enum = s_core.IsEnum;
    // an enumeration member over int32, stored as its number: taken as it is, without converting through a box
    private static readonly bool s_int32Enum = typeof(T).IsEnum && Enum.GetUnderlyingType(typeof(T)) == typeof(int);

    // Enumeration names are looked up only when a file stores a name, which few do.
    private static class EnumNameTables
    {
        /// <summary>
        /// Filled on first use by EnumValue, which ReadValue calls only when s_core is an
        /// enumeration; Enum.GetNames throws for other types.
        /// </summary>
        public static readonly Dictionary<string, object> Exact = EnumNames(StringComparer.Ordinal);
        public static readonly Dictionary<string, object> AnyCase = EnumNames(StringComparer.OrdinalIgnoreCase);
    }

    public override object? ReadValue(ReadContext ctx, byte tag)
    {
        // A tag below the type count stands for a stored record type itself, so this test comes
        // before the named tags.
        if (tag < ctx.TypeCount)
            return ctx.ReadRecord(tag);
        switch (tag)
        {
            case BinarySerializer.TagInt:
                {
                    int v = ctx.R.ReadInt32();
                    // Only a number above 0 is true: 1 and 7 give true, 0 and -1 give false.
                    return s_bool ? v > 0 : v;
                }
            case BinarySerializer.TagFloat:
                {
                    float f = ctx.R.ReadSingle();
                    return s_int ? (int)f : f;
                }
            case BinarySerializer.TagString:
            case BinarySerializer.TagPooled:
                {
                    string s = ctx.StringFor(tag);
                    return s_enum ? EnumValue(s) : s;
                }
            case BinarySerializer.TagList:
                return ReadList(ctx);
            case BinarySerializer.TagDictionary:
                return ReadDictionary(ctx);
            // The null tag ends here, as does a tag not listed above. Nothing more is consumed,
            // and TryConvert turns the null into default(T).
            default:
                return null;
        }
    }

    /// <summary>Reads one value and converts it to T; false (with the read value in raw) when it cannot be stored as T.</summary>
    public virtual bool TryRead(ReadContext ctx, byte tag, out T value, out object? raw)
    {
        if (s_int32Enum && tag == BinarySerializer.TagInt)
        {
            int number = ctx.R.ReadInt32();
            raw = null;
            // Reinterprets the four bytes as T, valid only because s_int32Enum has established
            // that T is an enumeration over int. A number that no member has is accepted.
            value = System.Runtime.CompilerServices.Unsafe.As<int, T>(ref number);
            return true;
        }
        raw = ReadValue(ctx, tag);
        return ValueAssign.TryConvert(raw, out value);
    }

    /// <summary>
    /// Reports the mismatch, then steps over the n elements so that reading resumes at the next
    /// value. The null returned makes TryRead succeed with default(T), so ReadElements does not
    /// report a second error.
    /// </summary>
    protected virtual object? ReadList(ReadContext ctx)
    {
        int n = ctx.R.ReadCount("list", 1);
        ctx.Error("Array deserialisation failed: " + typeof(T).Name + " is not an array nor list");
        ctx.Enter();
        ctx.SkipMany(n);
        ctx.Leave();
        return null;
    }

    protected virtual object? ReadDictionary(ReadContext ctx)
    {
        int n = ctx.R.ReadCount("dictionary", 2);
        ctx.Error("Dictionary deserialisation failed: " + typeof(T).Name + " is not a dictionary");
        ctx.Enter();
        // An entry is a key and a value, so 3 entries mean 6 values to skip.
        ctx.SkipMany(2 * n);
        ctx.Leave();
        return null;
    }

    /// <summary>
    /// Reads n tagged elements in order; the span must have room for n. An element that cannot be
    /// stored is reported and leaves its slot untouched, so later ones keep their positions: 5,
    /// 300, 7 read into a new byte array gives 5, 0, 7.
    /// </summary>
    protected static void ReadElements<TElem>(ReadContext ctx, int n, Span<TElem> into, string where)
    {
        var reader = ValueReaders.For<TElem>();
        for (int i = 0; i < n; i++)
        {
            byte tag = ctx.R.ReadByte();
            if (reader.TryRead(ctx, tag, out TElem v, out object? raw))
                into[i] = v;
            else
                ctx.Error("Invalid cast: " + MemberBinding.TypeName(raw) + " to " + typeof(TElem).Name + " in " + where);
        }
    }

    private static object EnumValue(string s)
    {
        // The exact spelling is tried first, so members whose names differ only in case can still
        // be told apart.
        if (EnumNameTables.Exact.TryGetValue(s, out var v) || EnumNameTables.AnyCase.TryGetValue(s, out v))
            return v;
        // combined flags as the writer spells them ("A, B")
        if (s.Contains(',') && Enum.TryParse(s_core, s, true, out object? parsed))
            return parsed;
        return s; // stays a string, so storing it reports the failed cast and keeps the default
    }

    private static Dictionary<string, object> EnumNames(StringComparer comparer)
    {
        var map = new Dictionary<string, object>(comparer);
        // In the any-case table such names collide, and TryAdd keeps the first instead of
        // throwing.
        foreach (string name in Enum.GetNames(s_core))
            map.TryAdd(name, Enum.Parse(s_core, name));
        return map;
    }
}

internal sealed class IntReader : ValueReader<int>
{
    public override bool TryRead(ReadContext ctx, byte tag, out int value, out object? raw)
    {
        raw = null;
        switch (tag)
        {
            case BinarySerializer.TagInt:
                value = ctx.R.ReadInt32();
                return true;
            case BinarySerializer.TagFloat:
                // The cast drops the fraction toward zero: 2.9 gives 2 and -2.9 gives -2.
                value = (int)ctx.R.ReadSingle();
                return true;
            case BinarySerializer.TagNull:
                value = 0;
                return true;
            default:
                // Only the tag has been consumed so far, so the base can still read the whole
                // value.
                return base.TryRead(ctx, tag, out value, out raw);
        }
    }
}

/// <summary>
/// Takes the int tag without boxing, by the same above-zero rule as ReadValue. Other tags go to the
/// base, where null becomes false and a float or a string fails to convert.
/// </summary>
internal sealed class BoolReader : ValueReader<bool>
{
    public override bool TryRead(ReadContext ctx, byte tag, out bool value, out object? raw)
    {
        if (tag == BinarySerializer.TagInt)
        {
            raw = null;
            value = ctx.R.ReadInt32() > 0;
            return true;
        }
        return base.TryRead(ctx, tag, out value, out raw);
    }
}

internal sealed class FloatReader : ValueReader<float>
{
    public override bool TryRead(ReadContext ctx, byte tag, out float value, out object? raw)
    {
        raw = null;
        switch (tag)
        {
            case BinarySerializer.TagFloat:
                value = ctx.R.ReadSingle();
                return true;
            case BinarySerializer.TagInt:
                // A float holds 24 significant bits, so ints beyond 16,777,216 may be rounded:
                // 16,777,217 becomes 16,777,216.
                value = ctx.R.ReadInt32();
                return true;
            default:
                return base.TryRead(ctx, tag, out value, out raw);
        }
    }
}

/// <summary>
/// A stored null stays null rather than becoming empty text. Numbers are not formatted as text: the
/// base reads them and the conversion fails.
/// </summary>
internal sealed class StringReader : ValueReader<string>
{
    public override bool TryRead(ReadContext ctx, byte tag, out string value, out object? raw)
    {
        raw = null;
        switch (tag)
        {
            case BinarySerializer.TagString:
                value = ctx.R.ReadString();
                return true;
            case BinarySerializer.TagPooled:
                value = ctx.PoolString();
                return true;
            case BinarySerializer.TagNull:
                value = null!;
                return true;
            default:
                return base.TryRead(ctx, tag, out value, out raw);
        }
    }
}

internal sealed class ArrayReader<TElem> : ValueReader<TElem[]>
{
    /// <summary>
    /// The array has one slot per stored element, so an empty list gives an empty array, not null,
    /// and a failed element leaves default in its slot.
    /// </summary>
    protected override object? ReadList(ReadContext ctx)
    {
        int n = ctx.R.ReadCount("list", 1);
        var array = new TElem[n];
        ctx.Enter();
        ReadElements<TElem>(ctx, n, array, "array");
        ctx.Leave();
        return array;
    }
}

/// <summary>A generic target read from a list: elements of its first type argument, then the collection built from them.</summary>
internal class GenericTargetReader<T, TElem> : ValueReader<T>
{
    /// <summary>
    /// Null when T cannot be built from an array. A stored list is then still read to its end
    /// before the error is reported.
    /// </summary>
    private static readonly Func<TElem[], object>? s_construct = MakeConstructor();

    protected override object? ReadList(ReadContext ctx)
    {
        int n = ctx.R.ReadCount("list", 1);
        ctx.Enter();
        if (typeof(T) == typeof(List<TElem>))
        {
            // the common case, built in place
            var list = new List<TElem>(n);
            // Makes the n slots exist so the span can be filled directly. The new list's array
            // starts zeroed, so a failed element leaves default. The list must not be resized
            // while the span is in use.
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, n);
            ReadElements(ctx, n, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), "list");
            ctx.Leave();
            return list;
        }
        // The elements are read before the collection is built, so a failing constructor cannot
        // leave the stream in the middle of the list.
        var items = new TElem[n];
        ReadElements<TElem>(ctx, n, items, "list");
        ctx.Leave();
        object? built = null;
        if (s_construct != null)
        {
            // Invoke wraps a constructor's exception and the compiled call throws it bare. Either
            // one becomes null here and so the error below.
            try
            {
                built = s_construct(items);
            }
            catch (Exception)
            {
                built = null;
            }
        }
        if (built == null)
            ctx.Error("Unable to instantiate array of type " + typeof(TElem).FullName);
        return built;
    }

    /// <summary>
    /// Chooses how T is built. An interface such as IEnumerable&lt;TElem&gt; gets a
    /// List&lt;TElem&gt;; a concrete type needs a public one-parameter constructor that accepts the
    /// array, as HashSet&lt;int&gt; has for IEnumerable&lt;int&gt;. The first match is used.
    /// </summary>
    private static Func<TElem[], object>? MakeConstructor()
    {
        if (typeof(T).IsAssignableFrom(typeof(List<TElem>)))
            return items => new List<TElem>(items);
        if (typeof(T).IsAbstract || typeof(T).IsInterface)
            return null;
        foreach (var ctor in typeof(T).GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            var ps = ctor.GetParameters();
            if (ps.Length != 1 || !ps[0].ParameterType.IsAssignableFrom(typeof(TElem[])))
                continue;
            var parameter = ps[0].ParameterType;
            Func<TElem[], object>? compiled = null;
            var uses = 0;
            // Reflection serves until the use numbered CompileAfter. Comparing the interlocked
            // count for equality lets one call compile while others carry on with Invoke. The
            // array is wrapped as [items] because a string[] passed bare would be taken for the
            // argument list itself.
            return items => compiled != null ? compiled(items)
                : Interlocked.Increment(ref uses) == MemberBinding.CompileAfter ? (compiled = CompileConstructor(ctor, parameter))(items)
                : ctor.Invoke([items]);
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Func<TElem[], object> CompileConstructor(ConstructorInfo ctor, Type parameter)
    {
        var p = Expression.Parameter(typeof(TElem[]), "items");
        // The inner conversion gives the array the parameter's type; the outer one boxes the
        // result when T is a struct.
        var body = Expression.Convert(Expression.New(ctor, Expression.Convert(p, parameter)), typeof(object));
        return Expression.Lambda<Func<TElem[], object>>(body, p).Compile();
    }
}

/// <summary>A target with two or more type arguments, read from a dictionary as key and value pairs.</summary>
internal sealed class DictionaryTargetReader<T, TKey, TValue> : GenericTargetReader<T, TKey>
    where TKey : notnull
{
    private static readonly Func<IDictionary<TKey, TValue>>? s_create = MakeCreate();

    protected override object? ReadDictionary(ReadContext ctx)
    {
        int n = ctx.R.ReadCount("dictionary", 2);
        var keys = ValueReaders.For<TKey>();
        var values = ValueReaders.For<TValue>();
        ctx.Enter();
        IDictionary<TKey, TValue>? dict = null;
        try
        {
            dict = s_create?.Invoke();
        }
        catch (Exception)
        {
            dict = null;
        }
        if (dict == null)
        {
            ctx.Error("Unable to instantiate dictionary of type " + typeof(T).FullName);
            // The pairs are read and dropped, since their bytes must be consumed before the next
            // value can be read.
            for (int i = 0; i < n; i++)
            {
                keys.ReadValue(ctx, ctx.R.ReadByte());
                values.ReadValue(ctx, ctx.R.ReadByte());
            }
            ctx.Leave();
            return null;
        }
        var plain = dict as Dictionary<TKey, TValue>;
        for (int i = 0; i < n; i++)
        {
            // Key and value are both read before either is judged; stopping after a bad key would
            // leave the value's bytes to be taken for the next tag.
            bool keyOk = keys.TryRead(ctx, ctx.R.ReadByte(), out TKey key, out _);
            bool valueOk = values.TryRead(ctx, ctx.R.ReadByte(), out TValue value, out object? rawValue);
            bool added = false;
            // A null key passes TryRead as a success, so it needs its own test.
            if (keyOk && valueOk && key is not null)
            {
                try
                {
                    // A repeated key keeps its first value: a=1 followed by a=2 leaves 1, and the
                    // second pair is reported.
                    added = plain != null ? plain.TryAdd(key, value) : dict.TryAdd(key, value);
                }
                catch (Exception)
                {
                    added = false;
                }
            }
            if (!added)
                ctx.Error("Invalid cast: " + MemberBinding.TypeName(valueOk ? value : rawValue) + " to " + typeof(TValue).Name + " in dictionary");
        }
        ctx.Leave();
        return dict;
    }

    /// <summary>
    /// Interfaces that Dictionary&lt;TKey, TValue&gt; implements get a plain Dictionary. Another
    /// type must be concrete, implement IDictionary&lt;TKey, TValue&gt; and have a public
    /// parameterless constructor, as SortedDictionary does; otherwise the result is null and
    /// ReadDictionary reports an error.
    /// </summary>
    private static Func<IDictionary<TKey, TValue>>? MakeCreate()
    {
        if (typeof(T).IsAssignableFrom(typeof(Dictionary<TKey, TValue>)))
            return () => new Dictionary<TKey, TValue>();
        if (!typeof(IDictionary<TKey, TValue>).IsAssignableFrom(typeof(T)) || typeof(T).IsAbstract || typeof(T).IsInterface)
            return null;
        var ctor = typeof(T).GetConstructor(Type.EmptyTypes);
        if (ctor == null)
            return null;
        Func<IDictionary<TKey, TValue>>? compiled = null;
        var uses = 0;
        // Same scheme as for lists: reflection at first, then one compile at the use numbered
        // CompileAfter.
        return () => compiled != null ? compiled()
            : Interlocked.Increment(ref uses) == MemberBinding.CompileAfter ? (compiled = CompileCreate(ctor))()
            : (IDictionary<TKey, TValue>)ctor.Invoke(null);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Func<IDictionary<TKey, TValue>> CompileCreate(ConstructorInfo ctor) =>
        Expression.Lambda<Func<IDictionary<TKey, TValue>>>(Expression.Convert(Expression.New(ctor), typeof(IDictionary<TKey, TValue>))).Compile();
}
