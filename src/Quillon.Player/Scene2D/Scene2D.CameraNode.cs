/*
 * Moves and zooms scene layers by different amounts to give parallax. GetOrAdd makes a layer's
 * transform on first request, and SetInfluence records its factor and refills the list of
 * transform and factor pairs. ApplyPosition and ApplyScale let the base class work first, then
 * overwrite the listed transforms with weighted values. Shake adds its offsets on top of a freshly
 * applied position.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>
    /// The group between the layers and the objects: its per-layer transforms move and zoom the scene, each layer
    /// by its parallax influence.
    /// </summary>
    public sealed class CameraNode : TransformNode.Node
    {
        /// <summary>
        /// Held by reference and searched on request, so GetOrAdd sees the list's current layers.
        /// </summary>
        private readonly IReadOnlyList<Layer> _sceneLayers;
        private Dictionary<string, float>? _influences;
        private readonly List<Child> _withInfluence = new();

        public CameraNode(IReadOnlyList<Layer> layers)
            : base("Camera", null)
        {
            _sceneLayers = layers;
        }

        /// <summary>A layer transform that moves by its own influence.</summary>
        public readonly record struct Child(Transform Transform, float Influence);

        public IReadOnlyList<Child> ChildrenWithInfluence => _withInfluence;

        /// <summary>
        /// Gives null for an empty name or one that matches no scene layer, so callers must check.
        /// </summary>
        public override Transform? GetOrAdd(string? layerName)
        {
            if (string.IsNullOrEmpty(layerName))
                return null;
            if (layers.TryGetValue(layerName, out var existing))
                return existing;
            Layer? layer = null;
            foreach (var l in _sceneLayers)
            {
                if (l.Name == layerName)
                {
                    layer = l;
                    break;
                }
            }
            if (layer is null)
                return null;
            var layerObject = layer.root.SceneObject;
            return AddLayerTransform(layerName, layerObject, layerObject.Layer, "camera");
        }

        /// <summary>
        /// A layer without a recorded influence counts as 1 and moves fully with the camera.
        /// </summary>
        public float GetInfluence(string? layerName) =>
            _influences is null || string.IsNullOrEmpty(layerName) || !_influences.TryGetValue(layerName, out var v) ? 1f : v;

        public void SetInfluence(string layerName, float influence)
        {
            // Must come first: it puts the transform where the loop below can find it, and rejects
            // unknown names.
            if (GetOrAdd(layerName) is null)
                return;
            (_influences ??= new Dictionary<string, float>(StringComparer.Ordinal))[layerName] = influence;
            // Pairs hold a copy of the influence, so an old pair would keep the old factor.
            _withInfluence.Clear();
            foreach (var (name, t) in layers)
                _withInfluence.Add(new Child(t, GetInfluence(name)));
            ApplyPosition();
            ApplyScale();
        }

        public override void ApplyPosition()
        {
            base.ApplyPosition();
            // Position (100, 40) with influence 0.5 gives (50, 20); depth is not weighted.
            foreach (var c in _withInfluence)
                c.Transform.LocalPosition = new Vector3(c.Influence * position.X, c.Influence * position.Y, position.Z);
        }

        public override void ApplyScale()
        {
            base.ApplyScale();
            foreach (var c in _withInfluence)
            {
                // Unlike position, zoom is limited to the camera's own: at scale 2, influence 0.5
                // gives 1.5, and influence 3 still gives 2.
                var k = Math.Clamp(c.Influence, 0f, 1f);
                c.Transform.LocalScale = new Vector3(1 + (scale.X - 1) * k, 1 + (scale.Y - 1) * k, 1);
            }
        }

        /// <summary>Offsets the named layers from the camera's place, each by its influence.</summary>
        public void Shake(IEnumerable<string>? layerNames, Vector2 offset)
        {
            // Wipes the previous shake, so offsets never pile up; it precedes the null check, so a
            // null list still restores the layers.
            ApplyPosition();
            if (layerNames is null)
                return;
            foreach (var name in layerNames)
            {
                var t = GetLayer(name);
                if (t is null)
                    continue;
                var k = GetInfluence(name);
                t.LocalPosition += new Vector3(offset.X * k, offset.Y * k, 0);
            }
        }

        public override void Destroy()
        {
            base.Destroy();
            // The pairs point at transforms of the destroyed node; influences stay recorded by
            // name.
            _withInfluence.Clear();
        }
    }
}
