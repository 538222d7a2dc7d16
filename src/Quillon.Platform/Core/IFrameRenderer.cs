namespace Quillon.Platform;

/// <summary>Turns the object tree into a frame: cameras, renderers, UI layers.</summary>
public interface IFrameRenderer
{
    void RenderFrame(Host host);
}
