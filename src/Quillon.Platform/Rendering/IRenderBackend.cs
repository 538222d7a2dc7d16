using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>
/// Turns the renderer-neutral description into pixels. The scene renderer calls it in this order each frame:
/// BeginFrame, then per camera BeginTarget / Clear / Draw / EndTarget, then the screen lists, then EndFrame.
/// Immediate renders (Camera.Render, Blit, ReadPixels) may come at any time on the main thread.
/// </summary>
public interface IRenderBackend : IDisposable
{
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>Starts drawing into a render texture, or the window for none, with a world-to-device matrix.</summary>
    void BeginTarget(RenderTexture? target, Matrix4x4 viewProjection, string label);

    void Clear(Color color);

    /// <summary>Draws sorted calls in order.</summary>
    void Draw(ReadOnlySpan<DrawCall> calls);

    void EndTarget();

    /// <summary>Draws a list of screen-space quads and texts over the window, after the cameras.</summary>
    void DrawScreen(ScreenDrawList list, int screenWidth, int screenHeight);

    void EndFrame();

    /// <summary>Draws the source into the whole target, sampling it at uv * scale + offset.</summary>
    void Blit(Texture source, RenderTexture target, Vector2 scale, Vector2 offset, Material? material);

    /// <summary>RGBA bytes of a region of a render texture (or the window for none), rows bottom first.</summary>
    byte[] ReadPixels(RenderTexture? target, int x, int y, int width, int height);

    /// <summary>Frees the graphics-side copy of a destroyed texture.</summary>
    void Release(Texture texture);
}
