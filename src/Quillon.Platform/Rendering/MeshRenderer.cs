namespace Quillon.Platform.Rendering;

/// <summary>Draws a mesh with its material; the material's main texture is sampled.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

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
        });
    }
}
