namespace Quillon.Platform.UI;

/// <summary>A control the user can operate; a non-interactable one takes no input.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public UiNode Node => (UiNode)SceneObject;

    public RectTransform Rect => Node.Rect;
}
