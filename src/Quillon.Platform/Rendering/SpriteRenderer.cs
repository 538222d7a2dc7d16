/*
 * Turns a sprite, its tint and the object's world matrix into one draw call per Draw; without a
 * sprite it adds none.
 */
namespace Quillon.Platform.Rendering;

/// <summary>Draws a sprite as one rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A 32x16 texel sprite at 16 pixels per unit with pivot (0.5, 0.5) spans (-1, -0.5) to (1,
    /// 0.5).
    /// </summary>
    public override Bounds LocalBounds => Sprite?.Bounds ?? default;

    protected internal override void Draw(DrawContext context)
    {
        if (Sprite is null)
            return;
        context.Add(new DrawCall
        {
            Kind = DrawKind.Sprite,
            Sprite = Sprite,
            World = Transform.WorldMatrix,
            Material = MaterialOrDefault(context),
            Color = Color,
        });
    }
}
