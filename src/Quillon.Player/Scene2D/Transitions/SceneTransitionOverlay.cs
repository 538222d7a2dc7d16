using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player;

/// <summary>
/// A full-screen quad whose material's shader draws a transition. The quad's corners are clip-space
/// corners, so its shaders place the vertices themselves and the quad covers the target whatever the camera.
/// </summary>
public sealed class SceneTransitionOverlay : Component
{
    public const string DefaultProgressProperty = "_k";
    public const string TargetTextureProperty = "_ToTexture";
    public const string RatioProperty = "ratio";

    private Shader? _shader;
    private MeshRenderer? _renderer;
    private Material? _material;

    public SceneTransitionOverlay()
    {
    }

    public SceneTransitionOverlay(Shader? shader)
    {
        _shader = shader;
    }

    /// <summary>The shader of the material; none leaves the overlay without a material (it draws nothing).</summary>
    public Shader? Shader => _shader;

    /// <summary>The material property that takes the progress.</summary>
    public string ProgressProperty { get; private set; } = DefaultProgressProperty;

    /// <summary>Whether the material's shader reads the picture of the scene as it is now.</summary>
    public bool UsesTargetTexture { get; private set; } = true;

    /// <summary>Built on first use; none while there is no shader.</summary>
    public Material? Material => _material;

    public MeshRenderer? Renderer => _renderer;

    protected override void Awake()
    {
        ProgressProperty = DefaultProgressProperty;
        if (_shader != null)
            Prepare();
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    /// <summary>The picture the transition starts from; none samples black. Also sets the picture's aspect.</summary>
    public void SetMainTexture(Texture? texture)
    {
        if (Prepare() is not { } m)
            return;
        m.SetTexture(Material.MainTextureProperty, texture ?? Texture2D.Black);
        if (texture != null)
            m.SetFloat(RatioProperty, texture.Height == 0 ? 1f : (float)texture.Width / texture.Height);
    }

    /// <summary>The picture the transition goes to; none samples black.</summary>
    public void SetTargetTexture(Texture? texture) => Prepare()?.SetTexture(TargetTextureProperty, texture ?? Texture2D.Black);

    public void SetFloat(string name, float value) => Prepare()?.SetFloat("_" + name, value);

    public void SetVector(string name, float x, float y, float z, float w) => Prepare()?.SetVector("_" + name, new Vector4(x, y, z, w));

    public void SetTexture(string name, Texture? texture) => Prepare()?.SetTexture("_" + name + "Tex", texture);

    /// <summary>The progress, clamped to 0..1.</summary>
    public void SetProgress(float value) => Prepare()?.SetFloat(ProgressProperty, Math.Clamp(value, 0f, 1f));

    /// <summary>Switches the shader and the property that takes the progress.</summary>
    public void SetShader(Shader? shader, string progressProperty)
    {
        ProgressProperty = progressProperty;
        if (shader != _shader)
        {
            _shader = shader;
            Prepare();
        }
    }

    /// <summary>The material property's value (tests and tools look at it).</summary>
    public float GetProgress() => _material?.GetFloat(ProgressProperty) ?? 0f;

    private Material? Prepare()
    {
        if (_shader is null)
            return null;
        if (_renderer is null)
        {
            _renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent(new MeshRenderer());
            _renderer.Mesh = BuildQuad();
        }
        if (_material is null)
            _material = new Material(_shader) { Name = SceneObject.Name };
        else if (_material.Shader != _shader)
            _material.Shader = _shader;
        _renderer.Material = _material;
        UsesTargetTexture = _shader.Properties.TryGetValue(TargetTextureProperty, out var type) && type == "sampler2D";
        return _material;
    }

    private static Mesh BuildQuad() => new()
    {
        Name = "transition quad",
        Vertices = [new(-1, -1, 0), new(1, -1, 0), new(-1, 1, 0), new(1, 1, 0)],
        Uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        Triangles = [0, 2, 1, 2, 3, 1],
    };
}
