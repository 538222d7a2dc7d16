using System.Numerics;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>
    /// What the content module asks of the scene: where a speaker's object stands (the text box's arrow) and
    /// an object's own variables (an AI chat's emotion). Answers false while no scene exists.
    /// </summary>
    public sealed class ContentScene : Content.IScene
    {
        public bool GetNodeTransform(string objectId, out Vector2 position, out float scale, bool normalized) =>
            Scene2D.GetNodeTransform(objectId, out position, out scale, normalized);

        public bool SetNodeProperty(string objectId, string key, string value) =>
            s_instance != null && Scene2D.SetNodeProperty(objectId, key, value);
    }
}
