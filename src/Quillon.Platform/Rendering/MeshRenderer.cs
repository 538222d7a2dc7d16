namespace Quillon.Platform.Rendering;

/// <summary>Draws a mesh with its material; the material's main texture is sampled.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <summary>
    /// Where in the local plane (x, y) the mesh can change what is under it: outside, every texel it samples is
    /// clear and its material leaves the target as it was there. Drawing is limited to it; null draws everywhere.
    /// </summary>
    public Rect? LocalClip { get; set; }

    protected internal override void Draw(DrawContext context)
    {
        if (Mesh is null || Mesh.IndexCount == 0)
            return;
        context.Add(new DrawCall
        {
            Kind = DrawKind.Mesh,
            Mesh = Mesh,
            World = Transform.WorldMatrix,
            Material = MaterialOrDefault(context),
            Color = Color.White,
            Clip = LocalClip,
        });
    }
}
