using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>Gives the image on its object a material that draws it with rounded corners, kept to the image's size.</summary>
public sealed class RoundedCorners : Component
{
    public const string ShaderName = "UI/RoundedCorners/Texture";
    public const string WidthProperty = "_Width";
    public const string HeightProperty = "_Height";
    public const string RadiusProperty = "_Radius";

    /// <summary>The corner radius, in the image's own units (canvas units).</summary>
    public float _radius;

    /// <summary>The shader to draw with; none looks up <see cref="ShaderName"/>.</summary>
    public Shader? _shader;

    private Shader? _appliedShader;
    private float _appliedRadius = float.NaN;
    private int _appliedWidth = -1;
    private int _appliedHeight = -1;
    private Material? _material;
    private Image? _image;

    public Material? Material => _material;

    protected override void Start() => Apply();

    public void Apply()
    {
        _image ??= GetComponent<Image>();
        if (_material is null && _image is not null)
        {
            _shader ??= Shader.Find(ShaderName);
            if (_shader is null)
                return;
            _material = new Material(_shader) { Name = "rounded corners", MainTexture = _image.Texture as Texture ?? Texture2D.White };
            _image.Material = _material;
        }
        if (_material is null || _image is null)
            return;
        // the letterbox of a picture that keeps its aspect is what gets the corners
        var shown = _image.ShownRect();
        _material.SetFloat(RadiusProperty, _radius);
        _material.SetFloat(WidthProperty, shown.Width);
        _material.SetFloat(HeightProperty, shown.Height);
    }

    protected override void Update()
    {
        if (_image is null)
            return;
        if (_shader != _appliedShader && _material is not null)
        {
            // another shader: a new material
            _image.Material = null;
            _material = null;
        }
        var shown = _image.ShownRect();
        int width = (int)shown.Width, height = (int)shown.Height;
        if (_material is null || _radius != _appliedRadius || width != _appliedWidth || height != _appliedHeight)
        {
            Apply();
            _appliedShader = _shader;
            _appliedRadius = _radius;
            _appliedWidth = width;
            _appliedHeight = height;
        }
    }
}
