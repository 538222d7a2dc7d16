namespace Quillon.Platform.UI;

/// <summary>A texture the UI draws or draws into; the drawing backend supplies the real thing.</summary>
public interface IUiTexture
{
    int Width { get; }

    int Height { get; }
}
