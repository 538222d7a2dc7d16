using System.Reflection;
using Quillon.Player;
using Quillon.Player.Resources;

namespace Quillon.ContentPack;

/// <summary>
/// Makes sure the player's content records are in the binary type registry, which is the only place the tool
/// looks up a source's "$type". Which types count is decided by their place in the player (commands and what
/// they nest, chapters, drama records, scene descriptions), not by a list kept here.
/// </summary>
internal static class StoredRecords
{
    private static readonly Lock s_gate = new();
    private static bool s_done;

    public static void Register()
    {
        lock (s_gate)
        {
            if (s_done)
            {
                return;
            }
            var player = typeof(Command).Assembly;
            var descriptionBases = new[] { "Quillon.Player.Scene2D+NodeDescription", "Quillon.Player.Scene2D+LayerDescription" }
                .Select(n => player.GetType(n)).OfType<Type>().ToArray();
            BinaryTypeRegistry.RegisterAssembly(player, t => (t.IsPublic || t.IsNestedPublic) && IsContentRecord(t, descriptionBases));
            s_done = true;
        }
    }

    private static bool IsContentRecord(Type t, Type[] descriptionBases)
    {
        if (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            return false;
        }
        if (typeof(Command).IsAssignableFrom(t) || t == typeof(Chapter) || t.DeclaringType == typeof(Chapter))
        {
            return true;
        }
        // plain records nested in a command (speaker arrows, colours) are stored with it
        if (t.DeclaringType is { } outer && typeof(Command).IsAssignableFrom(outer))
        {
            return true;
        }
        if (t.Namespace is "Quillon.Player.Drama")
        {
            return !typeof(Exception).IsAssignableFrom(t) && IsPlainData(t);
        }
        return descriptionBases.Any(b => b.IsAssignableFrom(t));
    }

    // The drama namespace also holds the loader; only classes that carry data and no behaviour of the platform are records.
    private static bool IsPlainData(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0
        || t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Any(p => p.CanWrite);
}
