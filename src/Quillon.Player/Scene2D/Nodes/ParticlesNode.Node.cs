/*
 * Wraps one running particle effect as a scene node, passing time, visibility, depth and tint on
 * to it. The constructor attaches the node to its parent, and the node owns the effect from then
 * on: Destroy ends it and clears the field, after which the other operations do nothing.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.Particles;

namespace Quillon.Player.Scene2DNodes;

public partial class ParticlesNode
{
    /// <summary>A particles instance: forwards the node operations to its running effect.</summary>
    public class Node : Scene2D.Node
    {
        protected Effect? effect;
        protected readonly string? layer;

        public Node(string? id, TransformNode.Node parent, Effect effect, string? layer)
            : base(id)
        {
            this.effect = effect;
            this.layer = layer;
            parent.AddChild(this);
        }

        /// <summary>The running effect; none after <see cref="Destroy"/>.</summary>
        public Effect? Effect => effect;

        public string? Layer => layer;

        public override void Update(float dt) => effect?.Update(dt);

        public override void SetVisible(bool visible)
        {
            if (effect is null)
                return;
            effect.Updating = visible;
            // A paused effect would keep drawing its last particles.
            effect.Renderer.SetVisible(visible);
        }

        public override void SetDepth(float z) => effect?.SetDepth(z);

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            // Colours arrive by layer name, and only the node's own layer is taken; a node without
            // a layer is therefore not tinted.
            if (layer == this.layer)
                effect?.SetColor(colour, saturation);
        }

        public override void Destroy()
        {
            effect?.Destroy();
            effect = null;
        }
    }
}
