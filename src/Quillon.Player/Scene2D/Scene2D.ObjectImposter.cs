using System.Numerics;
using System.Runtime.InteropServices;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>
    /// Stands in for an object during a material transition: one flat quad per layer the object draws on,
    /// textured with a snapshot of that layer's part of the object, drawn with the effect's material.
    /// </summary>
    public sealed class ObjectImposter
    {
        public const string ProgressProperty = "_k";

        private readonly List<Material> _materials = new();
        private readonly List<RenderTexture> _renderTextures = new();
        private TransformNode.Node? _root;

        /// <summary>Captures the object; an object without layers or bounds gives an empty imposter.</summary>
        public ObjectImposter(string name, ObjectRootNode target, Material material, Camera camera)
        {
            Name = name;
            Capture(target, material, camera);
        }

        public string Name { get; }

        /// <summary>The group the quads hang under; none for an empty imposter.</summary>
        public TransformNode.Node? Root => _root;

        public IReadOnlyList<Material> Materials => _materials;

        public IReadOnlyList<RenderTexture> RenderTextures => _renderTextures;

        /// <summary>The effect's progress on every material, clamped to 0..1.</summary>
        public void SetProgress(float value)
        {
            var k = Math.Clamp(value, 0f, 1f);
            foreach (var m in _materials)
                m.SetFloat(ProgressProperty, k);
        }

        /// <summary>Follows the object's depth.</summary>
        public void SetDepth(float z) => _root?.SetDepth(z);

        /// <summary>Destroys the quads and gives the snapshots back to the pool.</summary>
        public void Destroy()
        {
            if (_root != null)
            {
                _root.Parent?.RemoveChild(_root);
                _root.Destroy();
                _root = null;
            }
            foreach (var rt in _renderTextures)
                TempRT.Release(rt);
            _renderTextures.Clear();
        }

        private void Capture(ObjectRootNode target, Material material, Camera camera)
        {
            var layers = target.GetLayers();
            if (layers is null || layers.Count == 0 || !target.TryGetBounds(out var bounds))
                return;
            if ((bounds.Extents * 2).Length() < 0.01f)
                return;
            _root = new TransformNode.Node(Name, target.Parent);
            _root.Position = target.Position;
            _root.Scale = target.Scale;
            _root.Rotation = target.Rotation;
            _root.SetDepth(target.Depth);

            var wasHidden = !target.Visible;
            if (wasHidden)
                target.SetVisible(true);
            target.Update(0);
            try
            {
                foreach (var layer in layers)
                    CaptureLayer(target, layer, bounds, material, camera);
            }
            finally
            {
                if (wasHidden)
                    target.SetVisible(false);
            }
        }

        private void CaptureLayer(ObjectRootNode target, string layer, Bounds bounds, Material material, Camera camera)
        {
            var max = camera.WorldToScreenPoint(bounds.Max);
            var min = camera.WorldToScreenPoint(bounds.Min);
            var width = (int)(max.X - min.X);
            var height = (int)(max.Y - min.Y);
            if (width < 1 || height < 1)
                return;
            var m = new Material(material);
            _materials.Add(m);
            var imposterLayer = _root!.GetOrAdd(layer);
            var source = target.GetLayer(layer);
            if (imposterLayer is null || source is null)
                return;
            source.SceneObject.SetLayerRecursively(camera.SceneObject.Layer);
            var rt = TempRT.Get(width, height);
            _renderTextures.Add(rt);

            var t = camera.Transform;
            var savedPosition = t.Position;
            var savedSize = camera.OrthographicSize;
            var pixelHeight = camera.PixelHeight;
            try
            {
                t.Position = new Vector3(bounds.Center.X, bounds.Center.Y, savedPosition.Z);
                camera.OrthographicSize = savedSize * height / pixelHeight;
                camera.TargetTexture = rt;
                camera.Render();
            }
            finally
            {
                camera.TargetTexture = null;
                camera.OrthographicSize = savedSize;
                t.Position = savedPosition;
                source.SceneObject.SetLayerRecursively(imposterLayer.SceneObject.Layer);
            }
            m.MainTexture = rt;

            var a = imposterLayer.InverseTransformPoint(bounds.Center - bounds.Extents);
            var b = imposterLayer.InverseTransformPoint(bounds.Center + bounds.Extents);
            var quad = new SceneObject("imposter", imposterLayer.SceneObject.World);
            quad.SetParent(imposterLayer.SceneObject);
            quad.Layer = imposterLayer.SceneObject.Layer;
            var renderer = quad.AddComponent<MeshRenderer>();
            renderer.Mesh = new Mesh
            {
                Name = "imposter",
                Vertices = [new(a.X, a.Y, 0), new(b.X, a.Y, 0), new(a.X, b.Y, 0), new(b.X, b.Y, 0)],
                Uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
                Triangles = [0, 2, 1, 2, 3, 1],
            };
            renderer.Material = m;
            if (ClearOutsideIsUntouched(material) && InkBox(rt) is { } ink)
            {
                // texel corners to the quad's plane, two texels beyond the ink on each side for the filtering (the
                // snapshot may be smaller than the quad's pixels when memory is short)
                float X(float tx) => a.X + (b.X - a.X) * Math.Clamp(tx, 0, rt.Width) / rt.Width;
                float Y(float ty) => a.Y + (b.Y - a.Y) * Math.Clamp(ty, 0, rt.Height) / rt.Height;
                renderer.LocalClip = Rect.FromMinMax(new Vector2(X(ink.X - 2), Y(ink.Y - 2)), new Vector2(X(ink.XMax + 2), Y(ink.YMax + 2)));
            }
        }

        // Effects that draw the snapshot scaled by a factor, blended as premultiplied: a clear texel adds nothing.
        private static bool ClearOutsideIsUntouched(Material material) =>
            material.Shader.Name is "ObjectTransition/Fade" or "ObjectTransition/Wipe"
            && material.Blend == new BlendState(BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendOp.Add);

        // The texels of a snapshot that are not clear (texel units, origin at the first row); empty when none is.
        private static Rect? InkBox(RenderTexture rt)
        {
            if (Host.Current?.Renderer is not SceneRenderer renderer)
                return null;
            var px = renderer.ReadPixels(rt, 0, 0, rt.Width, rt.Height);
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            var rows = MemoryMarshal.Cast<byte, uint>(px);
            for (var y = 0; y < rt.Height; y++)
            {
                var row = rows.Slice(y * rt.Width, rt.Width);
                var first = row.IndexOfAnyExcept(0u);
                if (first < 0)
                    continue;
                x0 = Math.Min(x0, first);
                x1 = Math.Max(x1, row.LastIndexOfAnyExcept(0u));
                y0 = Math.Min(y0, y);
                y1 = y;
            }
            return x1 < 0 ? new Rect(0, 0, 0, 0) : new Rect(x0, y0, x1 + 1 - x0, y1 + 1 - y0);
        }
    }
}
