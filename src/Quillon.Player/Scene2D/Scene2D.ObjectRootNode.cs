/*
 * Lets a transition shift or stretch a whole object without changing its stored position and
 * scale. Each override runs the base placement first, then works the extra value into the layer
 * transforms.
 */
using System.Numerics;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>The top group of one object, under the camera node; transitions add an extra scale and offset.</summary>
    public sealed class ObjectRootNode : TransformNode.Node
    {
        public ObjectRootNode(string objectId, CameraNode camera)
            : base("Object<" + objectId + ">", camera)
        {
        }

        /// <summary>
        /// Setting either extra moves nothing by itself; it shows once ApplyScale or ApplyPosition
        /// runs.
        /// </summary>
        public Vector2 ExtraScale { get; set; } = Vector2.One;

        public Vector3 ExtraOffset { get; set; }

        public override void ApplyPosition()
        {
            base.ApplyPosition();
            foreach (var t in layers.Values)
                t.LocalPosition += ExtraOffset;
        }

        public override void ApplyScale()
        {
            base.ApplyScale();
            // Only x and y are stretched.
            foreach (var t in layers.Values)
                t.LocalScale = new Vector3(scale.X * ExtraScale.X, scale.Y * ExtraScale.Y, scale.Z);
        }

        public override void Reset()
        {
            base.Reset();
            ExtraOffset = Vector3.Zero;
            ExtraScale = Vector2.One;
        }
    }
}
