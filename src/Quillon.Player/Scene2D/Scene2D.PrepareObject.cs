/*
 * PrepareObjects fills one such record per object id; Begin then prunes the live object to its
 * node ids and hands over its variable commands.
 */
namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>What one object needs in the state being prepared.</summary>
    public sealed class PrepareObject
    {
        public PrepareObject(NodeDescription description) => this.description = description;

        public readonly NodeDescription description;
        public readonly Dictionary<string, string> variables = new(StringComparer.Ordinal);
        public readonly HashSet<int> nodeIds = new();
        public readonly List<Commands.Scene2D.SetObjectVars> variableCommands = new();
    }
}
