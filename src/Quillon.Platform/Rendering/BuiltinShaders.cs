namespace Quillon.Platform.Rendering;

/// <summary>Names of the shaders the platform ships under its Shaders resources.</summary>
public static class BuiltinShaders
{
    /// <summary>Texture x vertex colour x "_Color", blend-mode keywords and "SATURATION" with "_Saturation".</summary>
    public const string Sprite = "Quillon/Sprite";

    public static Shader Require(ShaderLibrary library, string name) =>
        library.Find(name) ?? throw new InvalidOperationException(
            $"built-in shader '{name}' not found under {library.Directory ?? "(no folder)"}: the Shaders folder must sit next to the program");
}
