using System.Globalization;
using System.Text;

namespace Quillon.Platform;

/// <summary>The crash-report handler: user metadata kept in memory and written with the exception to a crash file.</summary>
public static class CrashMetadata
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    /// <summary>Replaceable for tests that check a failing handler is harmless.</summary>
    public static Action<string, string> Handler { get; set; } = Store;

    public static void Store(string key, string value)
    {
        lock (Gate)
            Values[key] = value;
    }

    public static IReadOnlyDictionary<string, string> Snapshot()
    {
        lock (Gate)
            return new Dictionary<string, string>(Values);
    }

    public static string? Get(string key)
    {
        lock (Gate)
            return Values.GetValueOrDefault(key);
    }

    /// <summary>Writes the metadata and the exception to a new crash file in the folder; returns its path.</summary>
    public static string WriteCrashFile(string folder, Exception exception, TimeProvider? time = null)
    {
        var now = (time ?? TimeProvider.System).GetUtcNow();
        Directory.CreateDirectory(folder);
        var sb = new StringBuilder();
        sb.Append("time: ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture));
        foreach (var (k, v) in Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal))
            sb.Append(k).Append(": ").AppendLine(v);
        sb.AppendLine().AppendLine(exception.ToString());
        var path = System.IO.Path.Combine(folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
        SafeFile.WriteAllText(path, sb.ToString());
        return path;
    }
}
