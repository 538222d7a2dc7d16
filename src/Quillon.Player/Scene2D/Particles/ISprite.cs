using System.Numerics;

namespace Quillon.Player.Particles;

/// <summary>What the renderer needs of a particle's picture: quad size and placement, and its texture rectangle over time.</summary>
public interface ISprite
{
    /// <summary>The quad's corners in local units: top-left, top-right, bottom-right, bottom-left.</summary>
    Vector2[] Corners();

    /// <summary>The texture corners in atlas pixels at an age, matching <see cref="Corners"/>.</summary>
    Vector2[] TextureCorners(float age);

    /// <summary>Half width, half height, centre offset x, centre offset y.</summary>
    Vector4 QuadGeometry { get; }

    /// <summary>The atlas rectangle at an age as (w, h, x, y) in pixels, and whether the frame is stored turned.</summary>
    Vector4 TextureRect(float age, out bool rotated);
}
