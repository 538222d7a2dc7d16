/*
 * Shows a video on a quad whose size is settled only when the player is ready. The constructor
 * takes a quad, material and player made beforehand and listens for texture changes; OnVideoLoad
 * later works out the size, builds the mesh and assigns the material. Layer colours that arrive in
 * between are kept in tint. Destroy clears quad and player, and the other methods test these
 * fields before using them.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Video;

namespace Quillon.Player.Scene2DNodes;

public partial class VideoNode
{
    /// <summary>A video instance: a quad object under its layer transform, given its mesh once the video's size is known.</summary>
    public class Node : Scene2D.Node
    {
        protected SceneObject? quad;
        protected readonly Material material;
        protected NativeVideoPlayer? player;
        protected readonly Description description;
        // The layer's tint as last applied; the quad built later starts from it.
        protected Color tint;

        public Node(string? id, TransformNode.Node parent, SceneObject quad, Material material, NativeVideoPlayer player, Description description)
            : base(id)
        {
            this.quad = quad;
            this.material = material;
            this.player = player;
            this.description = description;
            tint = new Color(description.r, description.g, description.b, description.a);
            // Destroy must remove this handler, or the player would keep a reference to the node.
            player.TextureChanged += OnTextureChanged;
            parent.AddChild(this);
        }

        public SceneObject? Quad => quad;

        public Material Material => material;

        public NativeVideoPlayer? Player => player;

        public Description NodeDescription => description;

        public override void SetVisible(bool visible)
        {
            if (quad is null)
                return;
            quad.SetActive(visible);
            // Hiding only pauses, so showing again continues with the same player.
            if (visible)
                player?.Play();
            else
                player?.Pause();
        }

        public override void SetDepth(float z)
        {
            if (player is null || quad is null)
                return;
            var p = quad.Transform.LocalPosition;
            quad.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            if (layer != description.layer)
                return;
            var baseColour = Scene2D.ApplySaturation(new Color(description.r, description.g, description.b, 1f), saturation);
            // Channels are multiplied, so a layer red of 0.5 on a base red of 0.8 gives 0.4. Alpha
            // stays the material's own; the alpha of the layer colour is not used.
            tint = new Color(colour.R * baseColour.R, colour.G * baseColour.G, colour.B * baseColour.B, material.Color.A);
            material.Color = tint;
            material.SetFloat(ImageNode.Node.SaturationProperty, saturation);
        }

        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            // There are no bounds, and so no hits, while the quad has no renderer.
            if (quad?.GetComponent<MeshRenderer>() is not { } r)
                return false;
            bounds = r.WorldBounds;
            return quad.ActiveInHierarchy;
        }

        public override bool HitTest(Vector2 worldPoint)
        {
            if (!TryGetBounds(out var box))
                return false;
            // Uses the box's own centre depth, so only x and y decide the hit.
            return box.Contains(new Vector3(worldPoint.X, worldPoint.Y, box.Center.Z));
        }

        public override IReadOnlyList<string>? GetLayers() =>
            string.IsNullOrEmpty(description.layer) ? null : new[] { description.layer };

        public override void Destroy()
        {
            if (quad != null)
            {
                quad.SetActive(false);
                SceneObject.Destroy(quad);
                quad = null;
            }
            if (player != null)
            {
                // Unsubscribes before the release, so a texture change raised during it cannot
                // reach this node. The cleared fields make a second Destroy do nothing.
                player.TextureChanged -= OnTextureChanged;
                player.Release();
                player = null;
            }
        }

        /// <summary>The player's ready callback: builds the quad at the video's size.</summary>
        public void OnVideoLoad()
        {
            // Zero sizes must be turned away here because the aspect calculations divide by them.
            if (player?.Texture is not { } texture || player.Width == 0 || player.Height == 0 || quad is null)
                return;
            int vw = player.Width, vh = player.Height;
            float x = description.x, y = description.y, width = description.w, height = description.h;
            if (MathF.Abs(description.w) < 0.01f)
            {
                // A 1920 by 1080 video with h = 9 gets width 9 / 1080 * 1920 = 16, and x moves
                // left by 8 because it named the centre.
                width = description.h / vh * vw;
                x -= width / 2;
            }
            if (MathF.Abs(description.h) < 0.01f)
            {
                // Works from the described width, so at least one of w and h must be given. For
                // the same video w = 16 gives height 9 and y moves down by 4.5.
                height = description.w / vw * vh;
                y -= height / 2;
            }
            material.MainTexture = texture;
            // Frames whose size is not a multiple of 16 may carry a decoder's padding at the right and bottom edge.
            var uvMin = Vector2.Zero;
            // Trims one and a half pixels from an affected edge. At 1920 by 1080 the width divides
            // by 16 and stays whole, while 1080 leaves 8, so v starts at 1.5 / 1080, about 0.0014.
            var uvMax = Vector2.One;
            if (vw % 16 > 0)
                uvMax.X -= 1.5f / vw;
            if (vh % 16 > 0)
                uvMin.Y += 1.5f / vh;
            // Reuses an existing renderer, so a repeated callback replaces the mesh instead of
            // adding another renderer.
            var renderer = quad.GetComponent<MeshRenderer>() ?? quad.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh2D.CreateQuad(width, height, Vector2.Zero, uvMin, uvMax);
            // A layer colour applied before the video was ready still holds.
            material.Color = new Color(tint.R, tint.G, tint.B, description.a);
            renderer.Material = material;
            // Keeps the depth that SetDepth may already have set.
            var z = quad.Transform.LocalPosition.Z;
            quad.Transform.LocalPosition = new Vector3(x, y, z);
        }

        private void OnTextureChanged(NativeVideoPlayer p) => material.MainTexture = p.Texture;
    }
}
