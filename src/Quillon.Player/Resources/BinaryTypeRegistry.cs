using System.Collections.Concurrent;
using System.Reflection;

namespace Quillon.Player.Resources;

/// <summary>
/// The record types that binary object files may name, keyed by their stored full name
/// (namespace with ".", nested types joined by "+"). Files come from a server, so a stored
/// name never creates a type that was not registered here.
/// </summary>
public static class BinaryTypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> s_byType = new();
    private static readonly Lock s_gate = new();

    static BinaryTypeRegistry()
    {
        // the records of this assembly (the persisted data records and any other marked type)
        RegisterAssembly(typeof(BinaryTypeRegistry).Assembly);
    }

    /// <summary>Registers one record type. Registering the same type again does nothing.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? problem = Refusal(type);
        if (problem != null)
            throw new ArgumentException($"{type.FullName} cannot be a stored record: {problem}", nameof(type));
        string name = type.FullName!;
        lock (s_gate)
        {
            if (s_byName.TryGetValue(name, out var existing))
            {
                if (existing == type)
                    return;
                throw new ArgumentException($"{name} is already registered from {existing.Assembly.GetName().Name}", nameof(type));
            }
            int members = RecordModel.For(type).MemberNames.Length;
            if (members > 255)
                throw new ArgumentException($"{name} has {members} stored members, at most 255 fit a type entry", nameof(type));
            s_byType[type] = name;
            s_byName[name] = type;
        }
    }

    /// <summary>Registers one record type.</summary>
    public static void Register<T>() => Register(typeof(T));

    /// <summary>Registers every concrete, non-generic type of the assembly that the filter accepts.</summary>
    public static void RegisterAssembly(Assembly assembly, Func<Type, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(filter);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }
        foreach (var t in types)
        {
            if (Refusal(t) == null && filter(t))
                Register(t);
        }
    }

    /// <summary>Registers every type of the assembly marked with <see cref="BinaryRecordAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly) =>
        RegisterAssembly(assembly, t => t.IsDefined(typeof(BinaryRecordAttribute), false));

    /// <summary>The registered type stored under this full name.</summary>
    public static bool TryGetType(string name, out Type type)
    {
        if (s_byName.TryGetValue(name, out var t))
        {
            type = t;
            return true;
        }
        type = null!;
        return false;
    }

    /// <summary>True when values of this exact run-time type are stored as records.</summary>
    public static bool IsRegistered(Type type) => s_byType.ContainsKey(type);

    private static string? Refusal(Type t)
    {
        if (t.IsInterface || t.IsAbstract)
            return "it is abstract";
        if (t.IsGenericType || t.ContainsGenericParameters)
            return "generic types have no stable stored name";
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsPointer || t.IsByRef || t == typeof(string))
            return "it is not a record";
        if (t.FullName == null)
            return "it has no full name";
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
            return "collections are stored as lists or dictionaries";
        if (typeof(Delegate).IsAssignableFrom(t))
            return "it is a delegate";
        return null;
    }
}
