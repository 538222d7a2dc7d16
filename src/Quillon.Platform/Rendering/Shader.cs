using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillon.Platform.Rendering;

/// <summary>
/// A GLSL 330 program source with both stages in one text (guarded by VERTEX and FRAGMENT), the uniforms it
/// declares and the keywords its conditionals test. Found by name through <see cref="ShaderLibrary"/>.
/// </summary>
public sealed partial class Shader
{
    private readonly HashSet<string> _keywords;
    private readonly Dictionary<string, string> _properties;
    private readonly Dictionary<string, float[]> _defaults = new(StringComparer.Ordinal);

    public Shader(string name, string source)
    {
        Name = name;
        Source = source;
        _properties = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in UniformPattern().Matches(source))
        {
            _properties[m.Groups[2].Value] = m.Groups[1].Value;
            if (m.Groups[3].Success)
                _defaults[m.Groups[2].Value] = ParseDefault(m.Groups[1].Value, m.Groups[3].Value);
        }
        _keywords = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in ConditionalPattern().Matches(source))
        {
            foreach (Match id in IdentifierPattern().Matches(m.Groups[1].Value))
            {
                var word = id.Value;
                if (word is not ("defined" or "VERTEX" or "FRAGMENT") && !char.IsDigit(word[0]))
                    _keywords.Add(word);
            }
        }
        DefaultBlend = ParseBlend(source) ?? BlendState.Alpha;
    }

    /// <summary>Looks a shader up by name in the default library; none when there is no such shader.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Default.Find(name);

    public string Name { get; }

    public string Source { get; }

    /// <summary>Blending when a material sets none of "_SrcBlend", "_DstBlend", "_BlendOp" (the "#pragma blend src dst op" line).</summary>
    public BlendState DefaultBlend { get; }

    /// <summary>Keywords the source tests; other keywords of a material do not change its program.</summary>
    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>Uniform names the source declares, with their GLSL types.</summary>
    public IReadOnlyDictionary<string, string> Properties => _properties;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    /// <summary>The initial value a uniform declares ("uniform float _k = 1.0;"), as floats; none when it declares none.</summary>
    public float[]? DefaultValue(string name) => _defaults.TryGetValue(name, out var v) ? v : null;

    private static float[] ParseDefault(string type, string text)
    {
        var count = type switch { "vec2" => 2, "vec3" => 3, "vec4" => 4, _ => 1 };
        var open = text.IndexOf('(');
        if (open >= 0)
            text = text[(open + 1)..];
        var nums = NumberPattern().Matches(text).Select(m => float.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray();
        var result = new float[count];
        for (var i = 0; i < count; i++)
            result[i] = nums.Length == 0 ? 0 : nums[Math.Min(i, nums.Length - 1)];
        return result;
    }

    public bool UsesKeyword(string keyword) => _keywords.Contains(keyword);

    private static BlendState? ParseBlend(string source)
    {
        var m = BlendPragma().Match(source);
        if (!m.Success)
            return null;
        var src = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var dst = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        var op = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        return new BlendState((BlendFactor)src, (BlendFactor)dst, (BlendOp)op);
    }

    public override string ToString() => $"Shader('{Name}')";

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)(?:\s*\[[^\]]*\])?(?:\s*=\s*([^;]+))?")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^[ \t]*#[ \t]*(?:ifdef|ifndef|if|elif)\b(.*)$", RegexOptions.Multiline)]
    private static partial Regex ConditionalPattern();

    [GeneratedRegex(@"-?\d+(?:\.\d*)?(?:[eE][-+]?\d+)?|-?\.\d+")]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex IdentifierPattern();

    [GeneratedRegex(@"^[ \t]*#[ \t]*pragma[ \t]+blend[ \t]+(\d+)[ \t]+(\d+)[ \t]+(\d+)", RegexOptions.Multiline)]
    private static partial Regex BlendPragma();
}
