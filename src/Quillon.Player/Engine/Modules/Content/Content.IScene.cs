using System.Numerics;

namespace Quillon.Player;

public partial class Content
{
    /// <summary>What the module needs of the scene: where a speaker's object stands, and setting an object's variable.</summary>
    public interface IScene
    {
        /// <summary>The object's root position (normalised to the canvas when asked) and scale; false for an absent object.</summary>
        bool GetNodeTransform(string objectId, out Vector2 position, out float scale, bool normalized);

        /// <summary>Sets one of the object's own variables and rebuilds it; false for an absent object.</summary>
        bool SetNodeProperty(string objectId, string key, string value);
    }
}
