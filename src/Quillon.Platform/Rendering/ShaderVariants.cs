using System.Text;

namespace Quillon.Platform.Rendering;

public enum ShaderStage
{
    Vertex,
    Fragment,
}

/// <summary>Builds the source of one stage for one keyword set: the keywords become #defines after the version line.</summary>
public static class ShaderVariants
{
    public const string Version = "#version 330";

    public static string StageSource(Shader shader, ShaderStage stage, string variantKey)
    {
        var sb = new StringBuilder();
        sb.Append(Version).Append('\n');
        sb.Append(stage == ShaderStage.Vertex ? "#define VERTEX\n" : "#define FRAGMENT\n");
        foreach (var k in variantKey.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            sb.Append("#define ").Append(k).Append('\n');
        // Keep line numbers of compiler messages close to the file's own; drop its version line, ours comes first.
        foreach (var line in shader.Source.Split('\n'))
        {
            if (line.TrimStart().StartsWith("#version", StringComparison.Ordinal))
                sb.Append("// version set above\n");
            else
                sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>One compiled program per (shader, keyword set), made on first use and kept.</summary>
public sealed class ShaderProgramCache<TProgram>
{
    private readonly Dictionary<(string Shader, string Keys), TProgram> _programs = new();
    private readonly Func<Shader, string, TProgram> _compile;

    public ShaderProgramCache(Func<Shader, string, TProgram> compile) => _compile = compile;

    /// <summary>Programs compiled so far.</summary>
    public int Count => _programs.Count;

    public IEnumerable<TProgram> Programs => _programs.Values;

    public TProgram Get(Material material) => Get(material.Shader, material.VariantKey);

    public TProgram Get(Shader shader, string variantKey)
    {
        var key = (shader.Name, variantKey);
        if (!_programs.TryGetValue(key, out var program))
        {
            program = _compile(shader, variantKey);
            _programs[key] = program;
        }
        return program;
    }

    public void Clear() => _programs.Clear();
}
