using Quillon.Platform.Rendering;

namespace Quillon.Player.Particles;

/// <summary>Draws the live particles of one effect.</summary>
public interface IRenderer
{
    /// <summary>Hands over this frame's particles; they are drawn as they stand when the camera renders.</summary>
    void UpdateParticles(IReadOnlyList<Particle> particles);

    void SetVisible(bool visible);

    void SetColor(Color color, float saturation);

    void Destroy();
}
