namespace Quillon.Platform.Rendering;

/// <summary>
/// A backend that keeps each frame's window pixels, so that the next frame draws again only where it differs.
/// </summary>
public interface IRetainedFrameBackend
{
    /// <summary>
    /// Starts a kept frame in place of <see cref="IRenderBackend.BeginFrame"/>, or returns false when none can be
    /// kept now (the frame is then drawn the usual way). pixelsKept tells whether the last kept frame is still there.
    /// </summary>
    bool BeginRetainedFrame(int screenWidth, int screenHeight, out bool pixelsKept);

    /// <summary>Limits what is drawn to the window from now on to a rectangle (window pixels, origin bottom-left); none lifts it.</summary>
    void SetDamage(Rect? rect);

    /// <summary>Ends the kept frame by showing it in the window.</summary>
    void PresentRetained();
}
