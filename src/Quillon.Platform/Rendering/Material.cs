/*
 * Pairs a shader with its inputs and derives two things from them: the key of the shader variant
 * and the blend state. Enabled keywords are held here, while values sit in a MaterialProperties
 * that the typed getters and setters forward to. Changing the shader or the keyword set drops the
 * cached key and the next read rebuilds it. Changing a value leaves the key alone and bumps the
 * version of the properties instead.
 */
using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>
/// A shader with its enabled keywords and property values. The main colour is "_Color", the main texture "_MainTex";
/// the integers "_SrcBlend", "_DstBlend" and "_BlendOp" set the blending.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string SrcBlendProperty = "_SrcBlend";
    public const string DstBlendProperty = "_DstBlend";
    public const string BlendOpProperty = "_BlendOp";

    /// <summary>
    /// Ordinal sorting makes the joined key the same whatever order the keywords were enabled in.
    /// </summary>
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    /// <summary>
    /// Null means out of date: a change to the shader or the keywords must reset it, or VariantKey
    /// would go on naming the old variant.
    /// </summary>
    private string? _variantKey;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader), "a material needs a shader; Shader.Find returns none for unknown names");
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, keywords and values.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name;
        foreach (var k in source._keywords)
            _keywords.Add(k);
        // Vector arrays are cloned but textures are shared by reference, so setting a value on one
        // material leaves the other as it was.
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            _variantKey = null;
        }
    }

    public MaterialProperties Properties { get; } = new();

    public IReadOnlyCollection<string> EnabledKeywords => _keywords;

    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already enabled, so a repeated call keeps the cached
        // key.
        if (_keywords.Add(keyword))
            _variantKey = null;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            _variantKey = null;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The enabled keywords the shader tests, sorted and joined by spaces: one program per distinct key.</summary>
    public string VariantKey
    {
        get
        {
            if (_variantKey is null)
            {
                // Keywords the shader does not test are left out: with A and B enabled and only B
                // tested, the key is "B".
                var used = _keywords.Where(_shader.UsesKeyword);
                _variantKey = string.Join(' ', used);
            }
            return _variantKey;
        }
    }

    public Color Color
    {
        // An unset colour reads as white here, whereas GetColor gives Color.Clear for a missing
        // name.
        get => Properties.TryGetVector(ColorProperty, out var v) ? Color.FromVector4(v) : Color.White;
        set => Properties.SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => Properties.TryGetTexture(MainTextureProperty, out var t) ? t : null;
        set => Properties.SetTexture(MainTextureProperty, value);
    }

    /// <summary>Blending from the three integer properties where set, else the shader's default for each.</summary>
    public BlendState Blend
    {
        get
        {
            var d = _shader.DefaultBlend;
            // Each part falls back on its own: with only _SrcBlend set, the other two still come
            // from the shader. Only integers are looked up, so a value stored with SetFloat under
            // these names is not seen.
            var src = Properties.TryGetInt(SrcBlendProperty, out var s) ? (BlendFactor)s : d.Src;
            var dst = Properties.TryGetInt(DstBlendProperty, out var t) ? (BlendFactor)t : d.Dst;
            var op = Properties.TryGetInt(BlendOpProperty, out var o) ? (BlendOp)o : d.Op;
            return new BlendState(src, dst, op);
        }
        set
        {
            // Writing all three means the shader's defaults no longer apply, even after Shader is
            // replaced.
            SetInt(SrcBlendProperty, (int)value.Src);
            SetInt(DstBlendProperty, (int)value.Dst);
            SetInt(BlendOpProperty, (int)value.Op);
        }
    }

    /// <summary>True when the shader declares a uniform of that name.</summary>
    public bool HasProperty(string name) => _shader.HasProperty(name);

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public void SetInt(string name, int value) => Properties.SetInt(name, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    public void SetColor(string name, Color value) => Properties.SetColor(name, value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(name, values);

    public float GetFloat(string name) => Properties.TryGetFloat(name, out var v) ? v : 0f;

    public int GetInt(string name) => Properties.TryGetInt(name, out var v) ? v : 0;

    public Vector4 GetVector(string name) => Properties.TryGetVector(name, out var v) ? v : Vector4.Zero;

    public Color GetColor(string name) => Properties.TryGetVector(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    public Texture? GetTexture(string name) => Properties.TryGetTexture(name, out var t) ? t : null;

    public override string ToString() => $"Material('{Name}', {_shader.Name}{(_keywords.Count > 0 ? " " + string.Join(' ', _keywords) : "")})";
}
