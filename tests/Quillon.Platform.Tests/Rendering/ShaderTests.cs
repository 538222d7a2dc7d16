using Quillon.Platform.Rendering;

namespace Quillon.Platform.Tests.Rendering;

public sealed class ShaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillon-shaders-").FullName;

    private const string Source = """
        #pragma blend 1 6 0
        #ifdef VERTEX
        void main() {}
        #endif
        #ifdef FRAGMENT
        uniform sampler2D _ToTexture;
        uniform highp float _Saturation = 1.0;
        uniform vec4 _BufferA[170];
        #if defined(SATURATION) && !defined(BLEND_MULTIPLY)
        #endif
        void main() {}
        #endif
        """;

    public ShaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "GL-Transitions"));
        File.WriteAllText(Path.Combine(_dir, "GL-Transitions", "Simple Zoom.glsl"), Source);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void FindsByNameOnceAndRemembersMisses()
    {
        var lib = new ShaderLibrary(_dir);
        var s = lib.Find("GL-Transitions/Simple Zoom");
        Assert.NotNull(s);
        Assert.Same(s, lib.Find("GL-Transitions/Simple Zoom"));
        Assert.Null(lib.Find("Player/Missing"));
        Assert.Null(lib.Find("Player/Missing"));
        Assert.Equal(2, lib.Probes);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void RefusesNamesThatCouldLeaveTheFolder(string name)
    {
        var lib = new ShaderLibrary(_dir);
        Assert.Null(lib.Find(name));
        Assert.Equal(0, lib.Probes);
    }

    [Fact]
    public void ReadsUniformsKeywordsAndDefaultBlend()
    {
        var s = new ShaderLibrary(_dir).Find("GL-Transitions/Simple Zoom")!;
        Assert.True(s.HasProperty("_ToTexture"));
        Assert.True(s.HasProperty("_Saturation"));
        Assert.True(s.HasProperty("_BufferA"));
        Assert.False(s.HasProperty("_MainTex"));
        Assert.Equal(new[] { "BLEND_MULTIPLY", "SATURATION" }, s.Keywords.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(new BlendState(BlendFactor.One, BlendFactor.OneMinusSrcColor, BlendOp.Add), s.DefaultBlend);
    }

    [Fact]
    public void IncludesTakeTheNamedFileAndAMissingOneLeavesNoShader()
    {
        var lib = new ShaderLibrary(_dir);
        lib.Register("Common/Stage", "#ifdef VERTEX\nuniform mat4 mvp;\n#ifdef WOBBLE\n#endif\n#endif");
        lib.Register("Uses", "#include \"Common/Stage\"\n#ifdef FRAGMENT\nuniform float _k = 0.5;\n#endif");
        var s = lib.Find("Uses")!;
        Assert.Contains("uniform mat4 mvp;", s.Source);
        Assert.DoesNotContain("#include", s.Source);
        Assert.True(s.UsesKeyword("WOBBLE"));
        Assert.True(s.HasProperty("_k"));

        lib.Register("Broken", "#include \"Common/Absent\"\n");
        lib.Register("Escaping", "#include \"../outside\"\n");
        using var log = Log.Capture();
        Assert.Null(lib.Find("Broken"));
        Assert.Null(lib.Find("Escaping"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("include 'Common/Absent' not found"));
    }

    [Fact]
    public void OneProgramPerShaderAndKeywordSetOnlyKeywordsTheShaderTestsCount()
    {
        var s = new Shader("test", Source);
        var other = new Shader("other", Source);
        var compiled = new List<string>();
        var cache = new ShaderProgramCache<string>((sh, keys) =>
        {
            compiled.Add(sh.Name + ":" + keys);
            return sh.Name + ":" + keys;
        });
        Material M(Shader sh, params string[] keys)
        {
            var m = new Material(sh);
            foreach (var k in keys)
                m.EnableKeyword(k);
            return m;
        }

        cache.Get(M(s));
        cache.Get(M(s, "SATURATION"));
        cache.Get(M(s, "SATURATION", "NOT_IN_SHADER"));
        cache.Get(M(s, "SATURATION", "BLEND_MULTIPLY"));
        cache.Get(M(s, "BLEND_MULTIPLY", "SATURATION"));
        cache.Get(M(other, "SATURATION"));
        var changed = M(s);
        cache.Get(changed);
        changed.EnableKeyword("SATURATION");
        cache.Get(changed);

        Assert.Equal(new[] { "test:", "test:SATURATION", "test:BLEND_MULTIPLY SATURATION", "other:SATURATION" }, compiled);
    }

    [Fact]
    public void KeywordsBecomeDefinesAfterTheVersionLine()
    {
        var s = new Shader("t", "#version 330\n" + Source);
        var src = ShaderVariants.StageSource(s, ShaderStage.Fragment, "BLEND_MULTIPLY SATURATION");
        var lines = src.Split('\n');
        Assert.Equal("#version 330", lines[0]);
        Assert.Equal(new[] { "#define FRAGMENT", "#define BLEND_MULTIPLY", "#define SATURATION" }, lines[1..4]);
        Assert.Single(lines, l => l.StartsWith("#version", StringComparison.Ordinal));
    }

    [Theory]
    // src, dst, op codes as the image blend modes write them
    [InlineData(5, 10, 0)]
    [InlineData(1, 1, 3)]
    [InlineData(2, 10, 0)]
    [InlineData(1, 6, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(5, 1, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(1, 1, 4)]
    [InlineData(1, 1, 2)]
    public void BlendCodesMapToFactorsAndOperations(int src, int dst, int op)
    {
        var m = new Material(new Shader("t", Source));
        m.SetInt("_SrcBlend", src);
        m.SetInt("_DstBlend", dst);
        m.SetInt("_BlendOp", op);
        Assert.Equal(new BlendState((BlendFactor)src, (BlendFactor)dst, (BlendOp)op), m.Blend);
        Assert.Equal(new BlendState((BlendFactor)src, (BlendFactor)dst, (BlendOp)op), new Material(m).Blend);
    }

    [Fact]
    public void UnsetBlendPropertiesFallBackToTheShader()
    {
        var m = new Material(new Shader("t", Source));
        Assert.Equal(new BlendState(BlendFactor.One, BlendFactor.OneMinusSrcColor, BlendOp.Add), m.Blend);
        m.SetInt("_BlendOp", 2);
        Assert.Equal(new BlendState(BlendFactor.One, BlendFactor.OneMinusSrcColor, BlendOp.ReverseSubtract), m.Blend);
        Assert.Equal(BlendState.Alpha, new Material(new Shader("plain", "void main() {}")).Blend);
    }

    [Fact]
    public void CopyIsIndependentOfItsSource()
    {
        var a = new Material(new Shader("t", Source));
        a.EnableKeyword("SATURATION");
        a.SetFloat("_Saturation", 0.5f);
        a.SetVectorArray("_BufferA", new[] { System.Numerics.Vector4.One });
        var b = new Material(a);
        b.DisableKeyword("SATURATION");
        b.SetFloat("_Saturation", 1);
        b.Properties.TryGetVectorArray("_BufferA", out var arr);
        arr[0] = System.Numerics.Vector4.Zero;
        Assert.True(a.IsKeywordEnabled("SATURATION"));
        Assert.Equal(0.5f, a.GetFloat("_Saturation"));
        a.Properties.TryGetVectorArray("_BufferA", out var original);
        Assert.Equal(System.Numerics.Vector4.One, original[0]);
    }

    [Fact]
    public void TheBuiltInSpriteShaderShipsWithThePlatform()
    {
        var s = Shader.Find(BuiltinShaders.Sprite);
        Assert.NotNull(s);
        Assert.True(s!.UsesKeyword("SATURATION"));
        Assert.True(s.UsesKeyword("BLEND_MULTIPLY"));
        Assert.True(s.HasProperty("_Saturation"));
        Assert.Null(Shader.Find("Quillon/NoSuchShader"));
    }
}
