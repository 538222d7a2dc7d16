using Quillon.Player.Resources;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>One entry of the scene data's layer list.</summary>
    [BinaryRecord]
    public class LayerDescription
    {
        public string? name;

        /// <summary>Parallax factor of camera movement on this layer.</summary>
        public float influence = 1f;
    }
}
