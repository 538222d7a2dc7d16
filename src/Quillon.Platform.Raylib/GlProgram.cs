/*
 * Compiles one shader variant and keeps the resulting program together with the shader and
 * keywords it came from. Compile fetches both stage sources for the keywords, loads them and logs
 * a failure; callers then test IsValid and ask Location for uniforms.
 */
using Quillon.Platform.Rendering;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>One linked program of a shader and keyword set, with its uniform locations.</summary>
internal sealed class GlProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GlProgram(Shader shader, string keywords, Rl.Shader program)
    {
        Source = shader;
        Keywords = keywords;
        Program = program;
    }

    public Shader Source { get; }

    public string Keywords { get; }

    public Rl.Shader Program { get; }

    /// <summary>False when compiling failed; the draw then falls back to the default program.</summary>
    public bool IsValid => Program.Id > 0 && Program.Id != Rl.Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Looks a name up in the program once and then answers from the dictionary. A missing
    /// uniform's -1 is cached too, so it is not searched for again.
    /// </summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Rl.Raylib.GetShaderLocation(Program, name);
            _locations[name] = loc;
        }
        return loc;
    }

    /// <summary>
    /// Does not throw on a failed compile: the returned object has IsValid false.
    /// </summary>
    public static GlProgram Compile(Shader shader, string keywords)
    {
        var vs = ShaderVariants.StageSource(shader, ShaderStage.Vertex, keywords);
        var fs = ShaderVariants.StageSource(shader, ShaderStage.Fragment, keywords);
        var program = Rl.Raylib.LoadShaderFromMemory(vs, fs);
        var p = new GlProgram(shader, keywords, program);
        if (!p.IsValid)
            Log.Error($"shader '{shader.Name}' [{keywords}] did not compile; drawing it with the plain program (see the GL log above)");
        return p;
    }
}
