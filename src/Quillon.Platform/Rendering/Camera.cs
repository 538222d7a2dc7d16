using System.Numerics;

namespace Quillon.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the target with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Draw over what the target holds.</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking along +z from its object's position (larger z is farther). It draws the
/// renderers of the layers in <see cref="CullingMask"/> into its target: the window, or a render texture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Bit n set: objects on engine layer n are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>None draws into the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Cameras render in ascending depth each frame, ties by creation order.</summary>
    public float Depth { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? SceneObject.World.Host.ScreenWidth;

    public int PixelHeight => TargetTexture?.Height ?? SceneObject.World.Host.ScreenHeight;

    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space: the camera's position at the origin, its rotation undone.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) * Matrix4x4.CreateRotationZ(-Transform.Rotation * (MathF.PI / 180f));
        }
    }

    /// <summary>Camera space to normalised device coordinates (-1..1 both axes, y up); z is flattened, depth only sorts.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var h = MathF.Max(OrthographicSize, 1e-6f);
            var w = h * Aspect;
            return Matrix4x4.CreateScale(1f / w, 1f / h, 0f);
        }
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>World point to target pixels (origin bottom-left, y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ndc = Vector3.Transform(world, ViewProjection);
        return new Vector3((ndc.X + 1) * 0.5f * PixelWidth, (ndc.Y + 1) * 0.5f * PixelHeight, world.Z - Transform.Position.Z);
    }

    /// <summary>Target pixels (origin bottom-left) to a world point; screen z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var h = OrthographicSize;
        var w = h * Aspect;
        var local = new Vector2((screen.X / PixelWidth * 2 - 1) * w, (screen.Y / PixelHeight * 2 - 1) * h);
        var rot = Matrix4x4.CreateRotationZ(Transform.Rotation * (MathF.PI / 180f));
        var v = Vector2.Transform(local, rot);
        var p = Transform.Position;
        return new Vector3(p.X + v.X, p.Y + v.Y, p.Z + screen.Z);
    }

    /// <summary>Renders this camera now, into its target, whether or not it is enabled.</summary>
    public void Render()
    {
        var renderer = SceneObject.World.Host.Renderer as SceneRenderer
            ?? throw new InvalidOperationException("Camera.Render needs a SceneRenderer: set host.Renderer = new SceneRenderer(backend)");
        renderer.RenderCamera(this);
    }
}
