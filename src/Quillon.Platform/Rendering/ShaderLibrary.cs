using System.Text.RegularExpressions;

namespace Quillon.Platform.Rendering;

/// <summary>
/// Shaders by name: files "&lt;name&gt;.glsl" under a folder (the platform's Shaders resources by default),
/// plus shaders registered in code. Each name is looked up once; a missing shader stays missing.
/// </summary>
public sealed partial class ShaderLibrary
{
    private static ShaderLibrary? _default;
    private readonly Dictionary<string, Shader?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _registered = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public ShaderLibrary(string? directory)
    {
        Directory = directory;
    }

    /// <summary>The library over the Shaders folder next to the program.</summary>
    public static ShaderLibrary Default =>
        LazyInitializer.EnsureInitialized(ref _default, () => new ShaderLibrary(Path.Combine(AppContext.BaseDirectory, "Shaders")));

    public string? Directory { get; }

    /// <summary>Times a name went to the folder (tests use it to see that lookups are cached).</summary>
    public int Probes { get; private set; }

    /// <summary>Adds a shader held in code; it hides a file of the same name.</summary>
    public void Register(string name, string source)
    {
        lock (_lock)
        {
            _registered[name] = source;
            _cache.Remove(name);
        }
    }

    /// <summary>The shader of that name, or none. Names that could leave the folder are refused.</summary>
    public Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (_lock)
        {
            if (_cache.TryGetValue(name, out var hit))
                return hit;
            var shader = Load(name);
            _cache[name] = shader;
            return shader;
        }
    }

    private Shader? Load(string name)
    {
        if (_registered.TryGetValue(name, out var src))
            return new Shader(name, src);
        if (Directory is null || !IsSafeName(name))
            return null;
        Probes++;
        var path = Path.Combine(Directory, name.Replace('/', Path.DirectorySeparatorChar) + ".glsl");
        try
        {
            return File.Exists(path) ? new Shader(name, File.ReadAllText(path)) : null;
        }
        catch (IOException e)
        {
            Log.Warning($"shader '{name}' could not be read from {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Names come from content: segments of letters, digits, space, '-', '_', '.', never "." or "..".</summary>
    public static bool IsSafeName(string name)
    {
        if (name.Length > 200)
            return false;
        foreach (var seg in name.Split('/'))
        {
            if (seg.Length == 0 || seg == "." || seg == ".." || !SegmentPattern().IsMatch(seg))
                return false;
        }
        return true;
    }

    [GeneratedRegex(@"^[A-Za-z0-9 _\-\.]+$")]
    private static partial Regex SegmentPattern();
}
