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
        var source = ReadSource(name);
        if (source is null)
            return null;
        var expanded = ExpandIncludes(name, source, 0);
        return expanded is null ? null : new Shader(name, expanded);
    }

    private string? ReadSource(string name)
    {
        if (_registered.TryGetValue(name, out var src))
            return src;
        if (Directory is null || !IsSafeName(name))
            return null;
        Probes++;
        var path = Path.Combine(Directory, name.Replace('/', Path.DirectorySeparatorChar) + ".glsl");
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException e)
        {
            Log.Warning($"shader '{name}' could not be read from {path}: {e.Message}");
            return null;
        }
    }

    // Shared stages live in their own files: a line '#include "Common/SpriteVertex"' takes that file's text.
    private string? ExpandIncludes(string name, string source, int depth)
    {
        if (!source.Contains("#include", StringComparison.Ordinal))
            return source;
        if (depth > 4)
        {
            Log.Warning($"shader '{name}': includes nest too deep");
            return null;
        }
        var failed = false;
        var result = IncludePattern().Replace(source, m =>
        {
            var part = m.Groups[1].Value;
            var text = IsSafeName(part) ? ReadSource(part) : null;
            var expanded = text is null ? null : ExpandIncludes(part, text, depth + 1);
            if (expanded is null)
            {
                Log.Warning($"shader '{name}': include '{part}' not found");
                failed = true;
                return "";
            }
            return expanded;
        });
        return failed ? null : result;
    }

    [GeneratedRegex(@"^[ \t]*#[ \t]*include[ \t]+""([^""]+)""[ \t]*\r?$", RegexOptions.Multiline)]
    private static partial Regex IncludePattern();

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
