namespace Quillon.Platform.UI;

/// <summary>Draws a UI draw list into a texture; the drawing backend implements it.</summary>
public interface IUiDrawListRenderer
{
    void Draw(UiDrawList list, IUiTexture target);
}
