using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player;

/// <summary>Builds the textured rectangle meshes scene nodes draw on.</summary>
public static class Mesh2D
{
    /// <summary>A quad of the given size whose pivot (0..1 per axis) sits at the origin, textured from uvMin (bottom-left) to uvMax (top-right).</summary>
    public static Mesh CreateQuad(float width, float height, Vector2 pivot, Vector2 uvMin, Vector2 uvMax)
    {
        float x0 = -pivot.X * width, x1 = (1 - pivot.X) * width;
        float y0 = -pivot.Y * height, y1 = (1 - pivot.Y) * height;
        return new Mesh
        {
            Name = "quad",
            Vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x0, y1, 0), new(x1, y1, 0)],
            Uvs = [new(uvMin.X, uvMin.Y), new(uvMax.X, uvMin.Y), new(uvMin.X, uvMax.Y), new(uvMax.X, uvMax.Y)],
            Triangles = [0, 2, 1, 2, 3, 1],
        };
    }
}
