using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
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
    public int MemberCount => _fields.Count + _props.Count;

    // The stored order is only needed for writing; sorting by the invariant culture loads the culture data,
    // which reading a file never needs.
    private sealed record StoredOrder(string[] Names, MemberInfo[] Members);

    private StoredOrder? _order;
    private readonly Dictionary<string, FieldInfo> _fields;
    private readonly Dictionary<string, PropertyInfo> _props;

    /// <summary>Creates an instance with the parameterless constructor; null when there is none.</summary>
    public Func<object>? Factory { get; private set; }

    // reflected construction until the type is made often enough to be worth compiling
    private const int CompileFactoryAfter = 32;
    private int _made;

    private readonly Dictionary<string, MemberInfo> _readable;
    private readonly ConcurrentDictionary<string, MemberBinding?> _bindings = new(StringComparer.Ordinal);

    private RecordModel(Type type)
    {
        Type = type;
        Name = type.FullName ?? type.Name;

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

        _fields = fields;
        _props = props;

        _readable = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var (n, p) in props)
            _readable[n] = p;
        foreach (var (n, f) in fields)
            _readable[n] = f; // a field of the name is preferred to a property

        Factory = MakeFactory(type);
    }

    private StoredOrder Order() => _order ??= MakeOrder();

    private StoredOrder MakeOrder()
    {
        var fieldNames = _fields.Keys.OrderBy(n => n, s_memberOrder).ToList();
        var propNames = _props.Keys.OrderBy(n => n, s_memberOrder).ToList();
        return new StoredOrder(
            [.. fieldNames, .. propNames],
            [.. fieldNames.Select(n => (MemberInfo)_fields[n]), .. propNames.Select(n => _props[n])]);
    }

    public static RecordModel For(Type type) => s_models.GetOrAdd(type, t => new RecordModel(t));

    /// <summary>The binding that stores a member of this name, or null when the type has none (the value is skipped).</summary>
    public MemberBinding? Binding(string storedName) => _bindings.GetOrAdd(storedName, n =>
        _readable.TryGetValue(n, out var m) ? MemberBinding.Create(Type, m) : null);

    private static bool IsMoreDerived(Type a, Type b) => a != b && a.IsSubclassOf(b);

    private Func<object>? MakeFactory(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
            return null;
        if (type.IsValueType)
        {
            return () =>
            {
                if (++_made == CompileFactoryAfter)
                    Factory = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
                return Activator.CreateInstance(type)!;
            };
        }
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
            return null;
        return () =>
        {
            if (++_made == CompileFactoryAfter)
                Factory = Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
            return ctor.Invoke(null);
        };
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1} members)", Name, MemberCount);
}
