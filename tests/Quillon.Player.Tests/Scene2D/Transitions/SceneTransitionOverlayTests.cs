/*
 * Checks the full-screen overlay used for scene transitions without opening a window, by reading
 * back its mesh and material. One overlay is taken through its setters with a small shader and
 * then switched to the built-in zoom shader. The same material reference is kept throughout, so
 * later assertions also show that changing the shader doesn't replace the material.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Tests.Scene2DTests;

public class SceneTransitionOverlayTests
{
    /// <summary>
    /// Declares _k as its progress input and has no _ToTexture, so the overlay must report that it
    /// uses no target texture.
    /// </summary>
    private const string Source = """
        #ifdef FRAGMENT
        uniform sampler2D texture0;
        uniform float _k;
        #endif
        """;

    [Fact]
    public void The_overlay_names_its_inputs_clamps_its_progress_and_follows_its_shader()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("overlay");
        // With no shader there is no material either, so callers have to expect null.
        Assert.Null(o.AddComponent(new SceneTransitionOverlay()).Material);

        var overlay = new SceneObject("overlay").AddComponent(new SceneTransitionOverlay(new Shader("plain", Source)));
        var mesh = overlay.Renderer!.Mesh!;
        // The corners run from -1 to 1, which covers clip space without a camera. Both triangles
        // wind clockwise, and texture coordinates start at the bottom left.
        Assert.Equal([new(-1, -1, 0), new(1, -1, 0), new(-1, 1, 0), new(1, 1, 0)], mesh.Vertices);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.Uvs);
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles);
        Assert.False(overlay.UsesTargetTexture);

        var m = overlay.Material!;
        // Values outside 0 to 1 are clamped at either end, and 0.3 passes through unchanged.
        foreach (var (value, expected) in new[] { (1.7f, 1f), (-0.2f, 0f), (0.3f, 0.3f) })
        {
            overlay.SetProgress(value);
            Assert.Equal(expected, m.GetFloat("_k"));
        }
        var picture = new RenderTexture(200, 100);
        overlay.SetMainTexture(picture);
        Assert.Same(picture, m.MainTexture);
        // Setting the main texture also stores its width over height, 200 / 100 = 2.
        Assert.Equal(2f, m.GetFloat("ratio"));
        overlay.SetMainTexture(null);
        // Null falls back to black, so the material doesn't keep the previous picture.
        Assert.Same(Texture2D.Black, m.MainTexture);
        // Short names are mapped to uniform names: textures gain an underscore and "Tex", numbers
        // and vectors just the underscore.
        overlay.SetTexture("Mask", picture);
        overlay.SetFloat("Soft", 0.5f);
        overlay.SetVector("Color", 1, 2, 3, 4);
        Assert.Same(picture, m.GetTexture("_MaskTex"));
        Assert.Equal(0.5f, m.GetFloat("_Soft"));
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), m.GetVector("_Color"));

        var zoom = ShaderLibrary.Default.Find(SceneTransitions.ZoomShaderName)!;
        // The second argument renames the progress input, so from here SetProgress writes
        // "progress", still clamped.
        overlay.SetShader(zoom, "progress");
        Assert.Same(zoom, m.Shader);
        Assert.True(overlay.UsesTargetTexture);
        overlay.SetProgress(2f);
        Assert.Equal(1f, m.GetFloat("progress"));
        overlay.SetTargetTexture(null);
        Assert.Same(Texture2D.Black, m.GetTexture("_ToTexture"));
    }
}
