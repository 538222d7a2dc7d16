namespace Quillon.Platform.Rendering;

/// <summary>
/// A backend keeping frames that also keeps a layer: the window as the start of a frame's drawing order left it.
/// Where that start stays the same from frame to frame (a still background under moving figures), the part to
/// draw again is copied from the layer and only the rest of the order is drawn over it.
/// </summary>
public interface IKeptLayerBackend
{
    /// <summary>Sends what is drawn to the window from now on, whole, to the layer; false when no layer can be kept now.</summary>
    bool BeginLayer();

    /// <summary>Sends what is drawn to the window to the kept frame again.</summary>
    void EndLayer();

    /// <summary>Copies a rectangle of the layer (window pixels, origin bottom-left) into the kept frame at the same place.</summary>
    void CopyLayer(Rect rect);
}
