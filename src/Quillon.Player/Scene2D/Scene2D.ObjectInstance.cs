using Quillon.Platform.Rendering;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>One object on stage: its root node, description, variables, place, tint and tap target.</summary>
    public sealed class ObjectInstance
    {
        public ObjectInstance(string objectId, CameraNode camera)
        {
            Id = objectId;
            root = new ObjectRootNode(objectId, camera);
        }

        public string Id { get; }

        public readonly Dictionary<string, string> variables = new(StringComparer.Ordinal);
        public readonly ObjectRootNode root;
        public NodeDescription? description;
        public int drawOrder;

        /// <summary>The last settled target of a move.</summary>
        public Commands.Scene2D.MoveObjectXY position = NewPosition();

        public Color colour = Color.White;
        public Color colourStart = Color.White;
        public float saturation = 1f;
        public float saturationStart = 1f;

        /// <summary>Where a tap on the object jumps; none when it is not clickable.</summary>
        public string? clickableNextId;

        /// <summary>Stands in for the object during a material transition; none otherwise.</summary>
        public ObjectImposter? imposter;

        /// <summary>The variable commands of the current state for this object.</summary>
        public List<Commands.Scene2D.SetObjectVars> variableCommands = new();

        public bool Visible => root.Visible;

        public void Show(bool visible) => root.SetVisible(visible);

        public void SetDepth(float z)
        {
            root.SetDepth(z);
            imposter?.SetDepth(z);
        }

        public void Update(float dt) => root.Update(dt);

        public void Destroy()
        {
            root.Destroy();
            DestroyImposter();
        }

        public void DestroyImposter()
        {
            imposter?.Destroy();
            imposter = null;
        }

        internal static Commands.Scene2D.MoveObjectXY NewPosition() => new() { x = 0, y = 0, scale = 1 };
    }
}
