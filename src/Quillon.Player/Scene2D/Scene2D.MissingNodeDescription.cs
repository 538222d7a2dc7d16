namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>Stands in for a description id the description table lacks; no node type serves it, so it shows nothing.</summary>
    public sealed class MissingNodeDescription : NodeDescription
    {
        public MissingNodeDescription(string? id) => this.id = id ?? "";
    }
}
