namespace Quillon.Platform.Rendering;

/// <summary>A component that cameras draw. Drawn when active and enabled and on a layer the camera's mask includes.</summary>
public abstract class Renderer : Component
{
    /// <summary>The material; none uses the renderer's default (the built-in sprite shader).</summary>
    public Material? Material { get; set; }

    /// <summary>Box around what is drawn, in the object's local units.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Box around the transformed corners of the local bounds.</summary>
    public Bounds WorldBounds => LocalBounds.Transform(Transform.WorldMatrix);

    /// <summary>Adds this renderer's draws for the camera being rendered.</summary>
    protected internal abstract void Draw(DrawContext context);

    internal Material MaterialOrDefault(DrawContext context) => Material ?? context.Owner.DefaultMaterial;
}
