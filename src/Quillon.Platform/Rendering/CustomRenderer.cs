namespace Quillon.Platform.Rendering;

/// <summary>
/// Base for renderers that build their own draws each frame (particles, skeletons): override
/// <see cref="Draw"/> and call <see cref="DrawContext.DrawMesh"/> any number of times. Each draw is
/// sorted by its own world z.
/// </summary>
public abstract class CustomRenderer : Renderer
{
    /// <summary>Local bounds; set it to what the draws cover (a large box keeps it from ever being culled).</summary>
    public Bounds Bounds { get; set; }

    public override Bounds LocalBounds => Bounds;
}
