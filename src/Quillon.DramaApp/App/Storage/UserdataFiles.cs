using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Reads and writes the application's record files through a user-data store: the given one, or the
/// application's shared store when none is given.
/// </summary>
internal static class UserdataFiles
{
    private static readonly BinarySerializer.SerializationOptions s_write = new() { compression = BinarySerializer.Compression.Deflate };

    public static byte[]? Read(UserdataStore? store, string name) => store != null ? store.Read(name) : Userdata.Read(name);

    public static bool Save(UserdataStore? store, string name, byte[]? bytes) => store != null ? store.Save(name, bytes) : Userdata.Save(name, bytes);

    /// <summary>Why the store's last write failed; none after one that succeeded.</summary>
    public static string? LastWriteError(UserdataStore? store) => store != null ? store.LastWriteError : Userdata.LastWriteError;

    /// <summary>True when the file or its backup is on disk, readable or not.</summary>
    public static bool Exists(UserdataStore? store, string name)
    {
        try
        {
            string path = Path.Combine(store?.Folder ?? Userdata.GetFolder(), name);
            return File.Exists(path) || File.Exists(path + ".backup");
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>One record in the binary object format with raw-deflate compression; null when it cannot be written.</summary>
    public static byte[]? Serialize(object record) => BinarySerializer.Serialize(record, s_write);

    /// <summary>
    /// The record stored in the file. When the main file's content cannot be read, its backup copy is
    /// tried. Gives null when neither holds a readable record; <paramref name="problem"/> then tells
    /// why (null when there was simply no file).
    /// </summary>
    public static T? ReadRecord<T>(UserdataStore? store, string name, Func<string, object?>? resolver, out string? problem)
        where T : class
    {
        problem = null;
        var bytes = Read(store, name);
        if (bytes == null)
        {
            if (Exists(store, name))
                problem = "the file and its backup are damaged";
            return null;
        }
        var record = Decode<T>(bytes, resolver, out problem);
        if (record != null)
            return record;
        // the envelope was sound but its content is not: the previous copy may still be good
        var backup = Read(store, name + ".backup");
        if (backup != null && !backup.AsSpan().SequenceEqual(bytes))
        {
            var older = Decode<T>(backup, resolver, out _);
            if (older != null)
            {
                Log.Warning($"{name}: {problem ?? "unreadable content"}; using its backup copy");
                problem = null;
                return older;
            }
        }
        return null;
    }

    private static T? Decode<T>(byte[] bytes, Func<string, object?>? resolver, out string? problem)
        where T : class
    {
        string? first = null;
        var options = new BinarySerializer.DeserializationOptions
        {
            typeResolver = resolver,
            onError = m => first ??= m,
        };
        try
        {
            var record = BinarySerializer.Deserialize<T>(bytes, options);
            problem = record == null ? first ?? "no record in the file" : null;
            return record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            return null;
        }
    }
}
