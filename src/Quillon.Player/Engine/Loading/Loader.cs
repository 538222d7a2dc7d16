using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Drama;

/// <summary>
/// Fetches chapter scripts and scene data through the current resource provider and reads them, accepting
/// files written under older type names and files holding command types this build does not know.
/// </summary>
public static partial class Loader
{
    private const string CommandNamespace = "Quillon.Player.Commands.";

    static Loader()
    {
        // Chapters may hold any command record and the records nested in them.
        BinaryTypeRegistry.RegisterAssembly(typeof(Command).Assembly, t =>
            typeof(Command).IsAssignableFrom(t)
            || t == typeof(Chapter)
            || t == typeof(Chapter.CommandState)
            || (t.Namespace != null && (t.Namespace + ".").StartsWith(CommandNamespace, StringComparison.Ordinal)));
    }

    /// <summary>Registers the chapter and command records, so chapters can be written as well as read; repeatable.</summary>
    public static void RegisterRecordTypes()
    {
        // The work is the type initializer's; touching the type runs it once.
    }

    /// <summary>Stands in for a stored command whose type no longer exists: runs nothing and keeps its id as a jump label.</summary>
    public sealed class InvalidCommand : Command
    {
    }

    /// <summary>Reads the chapter at the asset path; calls back with it, or none when there were no bytes or they cannot be read.</summary>
    public static void LoadChapter(string? path, Action<Player.Chapter?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ResourcesProvider.LoadData(path, (data, count, release) =>
        {
            Player.Chapter? chapter;
            try
            {
                chapter = ReadChapter(data, count, path);
            }
            finally
            {
                release?.Invoke();
            }
            onResult(chapter);
        });
    }

    /// <summary>A chapter from the first <paramref name="count"/> bytes of a buffer; none for no bytes or an unreadable file.</summary>
    public static Player.Chapter? ReadChapter(byte[]? data, int count, string? name)
    {
        if (data == null)
            return null;
        var notFoundCommandTypes = new SortedSet<string>(StringComparer.Ordinal);
        var chapter = Read<Player.Chapter>(data, count, "chapter", name, typeName =>
        {
            switch (typeName)
            {
                case "Quillon.Player.DramaApp.Drama":
                    return new DramaData();
                case "Quillon.Player.DramaApp.Drama+Episode":
                    return new DramaData.Episode();
                case "Quillon.Player.DramaApp.Drama+Chapter":
                    return new DramaData.Chapter();
            }
            if (typeName.StartsWith(CommandNamespace, StringComparison.Ordinal))
            {
                notFoundCommandTypes.Add(typeName);
                return new InvalidCommand();
            }
            return null;
        });
        if (notFoundCommandTypes.Count > 0)
            Log.Warning($"Loader: chapter '{name}' holds command types this build does not know, kept as labels only: {string.Join(", ", notFoundCommandTypes)}");
        return chapter;
    }

    /// <summary>A record of type T from the first count bytes; reader messages and damage are logged with the file's name.</summary>
    internal static T? Read<T>(byte[] data, int count, string what, string? name, Func<string, object?> typeResolver)
        where T : class
    {
        // A lent buffer may be longer than the file: what lies past the count belongs to someone else.
        count = Math.Clamp(count, 0, data.Length);
        byte[] bytes = count == data.Length ? data : data.AsSpan(0, count).ToArray();
        var options = new BinarySerializer.DeserializationOptions
        {
            typeResolver = typeResolver,
            onError = message => Log.Warning($"Loader: {what} '{name}': {message.TrimEnd('\n')}"),
        };
        try
        {
            return BinarySerializer.Deserialize<T>(bytes, options);
        }
        catch (BinaryFormatException ex)
        {
            Log.Error($"Loader: {what} '{name}' is damaged: {ex.Message}");
            return null;
        }
    }
}
