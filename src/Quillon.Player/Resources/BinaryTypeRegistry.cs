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

    // Assemblies whose accepted types are registered as they are first asked for: scanning a whole assembly
    // and describing every record up front cost a large part of reading the first file of a process.
    private sealed record Source(Assembly Assembly, Func<Type, bool> Filter);

    private static volatile Source[] s_sources = [];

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
            var existing = s_byName.TryGetValue(name, out var known) ? known : FromSources(name);
            if (existing != null)
            {
                if (existing == type)
                {
                    if (!s_byType.ContainsKey(type))
                        Add(type, name);
                    return;
                }
                throw new ArgumentException($"{name} is already registered from {existing.Assembly.GetName().Name}", nameof(type));
            }
            Add(type, name);
        }
    }

    private static void Add(Type type, string name)
    {
        int members = RecordModel.For(type).MemberCount;
        if (members > 255)
            throw new ArgumentException($"{name} has {members} stored members, at most 255 fit a type entry", nameof(type));
        s_byType[type] = name;
        s_byName[name] = type;
    }

    /// <summary>Registers one record type.</summary>
    public static void Register<T>() => Register(typeof(T));

    /// <summary>
    /// Registers record types by name only: their members are looked at when a file or a writer first uses
    /// them (a writer refuses a type with more than 255). A name already registered for another type is refused.
    /// </summary>
    public static void RegisterNames(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        lock (s_gate)
        {
            foreach (var type in types)
            {
                string? problem = Refusal(type);
                if (problem != null)
                    throw new ArgumentException($"{type.FullName} cannot be a stored record: {problem}", nameof(types));
                string name = type.FullName!;
                if (s_byName.TryGetValue(name, out var existing) && existing != type)
                    throw new ArgumentException($"{name} is already registered from {existing.Assembly.GetName().Name}", nameof(types));
                s_byType[type] = name;
                s_byName[name] = type;
            }
        }
    }

    /// <summary>
    /// Registers every concrete, non-generic type of the assembly that the filter accepts. Each is registered
    /// when a file or a writer first asks for it, so the filter must give the same answer every time.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly, Func<Type, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(filter);
        lock (s_gate)
            s_sources = [.. s_sources, new Source(assembly, filter)];
    }

    /// <summary>Registers every type of the assembly marked with <see cref="BinaryRecordAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly) =>
        RegisterAssembly(assembly, t => t.IsDefined(typeof(BinaryRecordAttribute), false));

    /// <summary>The registered type stored under this full name.</summary>
    public static bool TryGetType(string name, out Type type)
    {
        if (s_byName.TryGetValue(name, out var t) || (t = Materialize(name)) != null)
        {
            type = t;
            return true;
        }
        type = null!;
        return false;
    }

    /// <summary>True when values of this exact run-time type are stored as records.</summary>
    public static bool IsRegistered(Type type)
    {
        if (s_byType.ContainsKey(type))
            return true;
        string? name = type.FullName;
        return name != null && Accepts(type) && Materialize(name) == type;
    }

    // The type a source holds under a stored name, registered now; none when no source accepts one.
    private static Type? Materialize(string name)
    {
        lock (s_gate)
        {
            if (s_byName.TryGetValue(name, out var known))
                return known;
            var type = FromSources(name);
            if (type == null)
                return null;
            try
            {
                Add(type, name);
            }
            catch (ArgumentException)
            {
                return null; // too many members to store
            }
            return type;
        }
    }

    private static Type? FromSources(string name)
    {
        // only a plain type name is looked up: no generic arguments, arrays or assembly names a file could
        // use to make the runtime load or build anything
        if (!IsPlainTypeName(name))
            return null;
        foreach (var source in s_sources)
        {
            Type? type;
            try
            {
                type = source.Assembly.GetType(name, throwOnError: false, ignoreCase: false);
            }
            catch (Exception ex) when (ex is ArgumentException or FileLoadException or BadImageFormatException or TypeLoadException)
            {
                type = null;
            }
            if (type != null && type.FullName == name && Refusal(type) == null && source.Filter(type))
                return type;
        }
        return null;
    }

    private static bool Accepts(Type type)
    {
        foreach (var source in s_sources)
        {
            if (source.Assembly == type.Assembly)
                return true;
        }
        return false;
    }

    private static bool IsPlainTypeName(string name)
    {
        if (name.Length == 0 || name.Length > 1024)
            return false;
        foreach (char c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c is '_' or '.' or '+'))
                return false;
        }
        return true;
    }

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
