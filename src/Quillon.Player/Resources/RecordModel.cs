using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using System.Reflection;

namespace Quillon.Player.Resources;

/// <summary>What the binary serializer knows about one record type, built once per type.</summary>
internal sealed class RecordModel
{
    private static readonly ConcurrentDictionary<Type, RecordModel> s_models = new();

    // invariant so the stored member order never depends on the machine's culture
    private static readonly StringComparer s_memberOrder = StringComparer.InvariantCulture;

    public Type Type { get; }
    public string Name { get; }

    /// <summary>Stored members in stored order: public fields by name, then read-write properties by name.</summary>
    public string[] MemberNames => Order().Names;

    /// <summary>The stored members (fields and read-write properties) in stored order.</summary>
    public IReadOnlyList<MemberInfo> StoredMembers => Order().Members;

    /// <summary>How many members are stored.</summary>
    public int MemberCount => Reflected().Fields.Count + Reflected().Props.Count;

    // The stored order is only needed for writing; sorting by the invariant culture loads the culture data,
    // which reading a file never needs.
    private sealed record StoredOrder(string[] Names, MemberInfo[] Members);

    // The public fields and read-write properties, found by reflection when first needed: a type read through
    // written-out access needs them only for writing.
    private sealed record Reflection(Dictionary<string, FieldInfo> Fields, Dictionary<string, PropertyInfo> Props, Dictionary<string, MemberInfo> Readable);

    private StoredOrder? _order;
    private Reflection? _reflected;
    private readonly RecordAccess? _access;

    /// <summary>Creates an instance with the parameterless constructor; null when there is none.</summary>
    public Func<object>? Factory { get; private set; }

    // reflected construction until the type is made often enough to be worth compiling
    private int _made;

    private readonly ConcurrentDictionary<string, MemberBinding?> _bindings = new(StringComparer.Ordinal);

    private RecordModel(Type type)
    {
        Type = type;
        Name = type.FullName ?? type.Name;
        _access = RecordAccess.For(type);
        Factory = _access != null ? _access.Create : MakeFactory(type);
    }

    /// <summary>The names of the members a read can store, a field of a name preferred to a property.</summary>
    internal IReadOnlyDictionary<string, MemberInfo> ReadableMembers => Reflected().Readable;

    private Reflection Reflected() => _reflected ??= Reflect(Type);

    private static Reflection Reflect(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // a hiding field of a derived type wins over the inherited one
            if (!fields.TryGetValue(f.Name, out var had) || IsMoreDerived(f.DeclaringType!, had.DeclaringType!))
                fields[f.Name] = f;
        }
        var props = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length != 0 || p.GetGetMethod() == null || p.GetSetMethod() == null)
                continue;
            if (!props.TryGetValue(p.Name, out var had) || IsMoreDerived(p.DeclaringType!, had.DeclaringType!))
                props[p.Name] = p;
        }

        var readable = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var (n, p) in props)
            readable[n] = p;
        foreach (var (n, f) in fields)
            readable[n] = f; // a field of the name is preferred to a property
        return new Reflection(fields, props, readable);
    }

    private StoredOrder Order() => _order ??= MakeOrder();

    private StoredOrder MakeOrder()
    {
        var (fields, props, _) = Reflected();
        var fieldNames = fields.Keys.OrderBy(n => n, s_memberOrder).ToList();
        var propNames = props.Keys.OrderBy(n => n, s_memberOrder).ToList();
        return new StoredOrder(
            [.. fieldNames, .. propNames],
            [.. fieldNames.Select(n => (MemberInfo)fields[n]), .. propNames.Select(n => props[n])]);
    }

    public static RecordModel For(Type type) => s_models.GetOrAdd(type, t => new RecordModel(t));

    /// <summary>The binding that stores a member of this name, or null when the type has none (the value is skipped).</summary>
    public MemberBinding? Binding(string storedName) => _access != null
        ? _access.Member(storedName)
        : _bindings.GetOrAdd(storedName, n => Reflected().Readable.TryGetValue(n, out var m) ? MemberBinding.Create(Type, m) : null);

    private static bool IsMoreDerived(Type a, Type b) => a != b && a.IsSubclassOf(b);

    private Func<object>? MakeFactory(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
            return null;
        if (type.IsValueType)
        {
            return () =>
            {
                if (++_made == MemberBinding.CompileAfter)
                    Factory = CompileNew(type);
                return Activator.CreateInstance(type)!;
            };
        }
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
            return null;
        return () =>
        {
            if (++_made == MemberBinding.CompileAfter)
                Factory = CompileNew(ctor);
            // the runtime's cached construction: invoking the constructor by reflection builds a stub for each type
            return Activator.CreateInstance(type, nonPublic: true)!;
        };
    }

    // Apart, so that only a compile loads the expression compiler, not the first call of a factory.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Func<object> CompileNew(Type valueType) =>
        Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(valueType), typeof(object))).Compile();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Func<object> CompileNew(ConstructorInfo ctor) => Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1} members)", Name, MemberCount);
}
