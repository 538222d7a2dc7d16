namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>The module's saved state: the descriptions by id.</summary>
    public sealed class Scene2DState : Engine.ModuleState
    {
        public Dictionary<string, NodeDescription>? descriptions;
    }
}
