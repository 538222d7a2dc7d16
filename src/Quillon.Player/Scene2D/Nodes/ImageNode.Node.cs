using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Scene2DNodes;

public partial class ImageNode
{
    /// <summary>An image instance: a sprite object (with a second-pass child for two-pass modes) under a layer transform.</summary>
    public class Node : Scene2D.Node
    {
        public const string SaturationKeyword = "SATURATION";
        public const string SaturationProperty = "_Saturation";

        protected SceneObject? imageObject;
        protected readonly Description description;
        protected List<Material>? materials;
        protected bool saturationOn;

        public Node(string? id, TransformNode.Node parent, SceneObject imageObject, Description description)
            : base(id)
        {
            this.imageObject = imageObject;
            this.description = description;
            parent.AddChild(this);
        }

        /// <summary>The sprite object; none after <see cref="Destroy"/>.</summary>
        public SceneObject? ImageObject => imageObject;

        public Description NodeDescription => description;

        public bool SaturationOn => saturationOn;

        private SpriteRenderer? Renderer => imageObject?.GetComponent<SpriteRenderer>();

        public override void SetDepth(float z)
        {
            if (imageObject is null)
                return;
            var p = imageObject.Transform.LocalPosition;
            imageObject.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public override void SetVisible(bool visible) => imageObject?.SetActive(visible);

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            if (layer != description.layer)
                return;
            var tint = Scene2D.ApplySaturation(new Color(description.r, description.g, description.b, 1f), saturation);
            var list = GetMaterials();
            if (MathF.Abs(saturation - 1f) > 0.001f && !saturationOn)
            {
                foreach (var m in list)
                    m.EnableKeyword(SaturationKeyword);
                saturationOn = true;
            }
            foreach (var m in list)
            {
                // Alpha is left alone: the camera-alpha node writes it every frame.
                m.Color = new Color(colour.R * tint.R, colour.G * tint.G, colour.B * tint.B, m.Color.A);
                m.SetFloat(SaturationProperty, saturation);
            }
        }

        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            if (Renderer is not { } r)
                return false;
            bounds = r.WorldBounds;
            return imageObject!.ActiveInHierarchy;
        }

        public override bool HitTest(Vector2 worldPoint)
        {
            if (Renderer is not { Sprite: { } sprite })
                return false;
            if (!Scene2D.HitsLocalRect(imageObject!.Transform, sprite.Bounds, worldPoint, out var local))
                return false;
            var texture = sprite.Texture;
            if (ReferenceEquals(texture, Texture2D.White))
                return true;
            var min = sprite.Bounds.Min;
            var uv = new Vector2((local.X - min.X) / texture.Width, (local.Y - min.Y) / texture.Height);
            return AlphaAt(texture, uv) > 0;
        }

        public override IReadOnlyList<string>? GetLayers() =>
            string.IsNullOrEmpty(description.layer) ? null : new[] { description.layer };

        public override void Destroy()
        {
            if (imageObject is null)
                return;
            imageObject.SetActive(false);
            foreach (var child in imageObject.Children.ToArray())
                SceneObject.Destroy(child);
            SceneObject.Destroy(imageObject);
            imageObject = null;
            materials = null;
        }

        /// <summary>The image's material, then those of its second-pass children in order; built once.</summary>
        public IReadOnlyList<Material> GetMaterials()
        {
            if (materials != null)
                return materials;
            materials = new List<Material>();
            if (imageObject is null)
                return materials;
            if (imageObject.GetComponent<SpriteRenderer>() is { Material: { } m })
                materials.Add(m);
            foreach (var child in imageObject.Children)
            {
                if (child.GetComponent<SpriteRenderer>() is { Material: { } cm })
                    materials.Add(cm);
            }
            return materials;
        }

        /// <summary>
        /// Gives every pass a new material of this shader with the old one's keywords and blending; colour and
        /// saturation start afresh.
        /// </summary>
        public void ReplaceShader(Shader? shader)
        {
            materials = null;
            if (shader is null || imageObject is null)
                return;
            Replace(imageObject, shader);
            foreach (var child in imageObject.Children)
                Replace(child, shader);
        }

        private static void Replace(SceneObject o, Shader shader)
        {
            if (o.GetComponent<SpriteRenderer>() is not { Material: { } old } r)
                return;
            var m = new Material(shader);
            foreach (var k in old.EnabledKeywords)
                m.EnableKeyword(k);
            foreach (var name in new[] { Material.SrcBlendProperty, Material.DstBlendProperty, Material.BlendOpProperty })
            {
                if (old.Properties.TryGetInt(name, out var v))
                    m.SetInt(name, v);
            }
            r.Material = m;
        }

        /// <summary>
        /// The alpha of a picture at a texture coordinate, read on the graphics side: the texel is drawn into a
        /// 1 x 1 render texture and read back, since pictures need not stay readable on the processor.
        /// </summary>
        public static float AlphaAt(Texture texture, Vector2 uv)
        {
            if (Host.Current?.Renderer is not SceneRenderer renderer)
                return texture is Texture2D { IsReadable: true } t2
                    ? t2.GetPixel((int)MathF.Floor(uv.X * t2.Width), (int)MathF.Floor(uv.Y * t2.Height)).A
                    : 0f;
            var rt = RenderTexture.GetTemporary(1, 1);
            try
            {
                // A pooled texture keeps old pixels, and the copy's alpha is blended over them.
                renderer.Backend.BeginTarget(rt, Matrix4x4.Identity, "hit test");
                renderer.Backend.Clear(Color.Clear);
                renderer.Backend.EndTarget();
                var scale = new Vector2(1f / texture.Width, 1f / texture.Height);
                // The single pixel samples at its centre: shift by half a texel so it reads the texel under the point.
                renderer.Blit(texture, rt, scale, uv - scale * 0.5f);
                return renderer.ReadPixel(rt, 0, 0).A;
            }
            finally
            {
                RenderTexture.ReleaseTemporary(rt);
            }
        }
    }
}
