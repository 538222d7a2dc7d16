using System.Text.Json;

namespace Quillon.StandIn.State;

/// <summary>Keeps the state in memory and, when a file is given, writes it after every change through a temporary file and a rename.</summary>
internal sealed class StateStore
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = true,
    };

    private readonly string? _path;

    private StateStore(string? path, StateDocument document)
    {
        _path = path;
        Document = document;
    }

    public StateDocument Document { get; private set; }

    /// <summary>
    /// Opens the state file; a missing file starts empty. An unreadable one is kept aside under a new name, so
    /// nothing in it is lost, and the server starts with a fresh state, saying so through <paramref name="log"/>.
    /// </summary>
    public static StateStore Open(string? path, Action<string>? log = null)
    {
        if (path is null || !File.Exists(path))
        {
            return new StateStore(path, new StateDocument());
        }
        try
        {
            var doc = JsonSerializer.Deserialize<StateDocument>(File.ReadAllBytes(path), Json)
                ?? throw new InvalidDataException("the file holds null");
            if (doc.Format != 1)
            {
                throw new InvalidDataException($"format {doc.Format} is not known");
            }
            doc.Users = new Dictionary<string, UserState>(doc.Users ?? new(), StringComparer.Ordinal);
            return new StateStore(path, doc);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            var aside = KeepAside(path);
            log?.Invoke($"{path}: the state file cannot be read ({e.Message}); it was kept as {aside} and the server starts with a fresh state");
            return new StateStore(path, new StateDocument());
        }
    }

    private static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }
        File.Move(path, aside);
        return aside;
    }

    public void Save()
    {
        if (_path is null)
        {
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var tmp = _path + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, Document, Json);
            stream.Flush(true);
        }
        File.Move(tmp, _path, overwrite: true);
    }

    public static UserState Clone(UserState user) =>
        JsonSerializer.Deserialize<UserState>(JsonSerializer.SerializeToUtf8Bytes(user, Json), Json)!;
}
