namespace Quillon.Player.Resources;

/// <summary>
/// A record type's construction and member stores written out in code, for types read on the way to the first
/// screen: reflecting over a type and storing through reflection cost more than the rest of a first read.
/// Written by a tool from the same rules reflection follows; types without one are read by reflection.
/// </summary>
internal sealed class RecordAccess
{
    private static readonly List<Func<Type, RecordAccess?>> s_providers = [];
    private static readonly Lock s_gate = new();

    private readonly Dictionary<string, MemberBinding> _members;

    public RecordAccess(Func<object> create, MemberBinding[] members)
    {
        Create = create;
        _members = new Dictionary<string, MemberBinding>(members.Length, StringComparer.Ordinal);
        foreach (var m in members)
            _members[m.Name] = m;
    }

    /// <summary>A new instance, as the parameterless constructor makes it.</summary>
    public Func<object> Create { get; }

    /// <summary>The names of the members that can be stored.</summary>
    public IEnumerable<string> MemberNames => _members.Keys;

    /// <summary>The store of a member of this name, or null when the type has none.</summary>
    public MemberBinding? Member(string name) => _members.GetValueOrDefault(name);

    /// <summary>Adds a source of written-out access, asked for every record type met from then on.</summary>
    public static void AddProvider(Func<Type, RecordAccess?> provider)
    {
        lock (s_gate)
            s_providers.Add(provider);
    }

    /// <summary>The written-out access of a type, or null when it is read by reflection.</summary>
    public static RecordAccess? For(Type type)
    {
        lock (s_gate)
        {
            foreach (var provider in s_providers)
            {
                if (provider(type) is { } access)
                    return access;
            }
        }
        return null;
    }
}
