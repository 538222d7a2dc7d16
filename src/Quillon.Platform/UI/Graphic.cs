using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>A component that draws in its node's rectangle and, unless told otherwise, catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Taken into account by hit testing; off lets the pointer pass through.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiNode Node => (UiNode)SceneObject;

    public RectTransform Rect => Node.Rect;

    /// <summary>Sets only the alpha, keeping the colour.</summary>
    public void SetAlpha(float alpha) => Color = Color with { W = alpha };

    internal abstract void Emit(UiDrawContext ctx);
}
