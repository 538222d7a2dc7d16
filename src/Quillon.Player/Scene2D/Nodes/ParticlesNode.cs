/*
 * Registers itself as the creator for its Description while enabled, and turns such descriptions
 * into particle nodes. CollectResources requests the bundle and Create later fetches it, spawns
 * the emitter and wraps the effect in a Node.
 */
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The particles node type: spawns one named emitter of a particle bundle under its layer transform, placed,
/// scaled and turned in the parent group, tinted by its layer's colour.
/// </summary>
public partial class ParticlesNode : Component, Scene2D.INodeCreator
{
    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
        // A missing atlas path is sent as an empty string. Create must ask with the same path and
        // the same list, or it would not find what was requested here.
        if (description is Description { path: { Length: > 0 } path } d)
            resources.Add<LoadableParticles>(path, [d.atlasPath ?? ""]);
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d)
            return null;
        var layer = parent.GetOrAdd(d.layer);
        if (layer is null || string.IsNullOrEmpty(d.path))
            return null;
        var bundle = resources.Get<Particles.Bundle>(d.path, [d.atlasPath ?? ""]);
        var effect = bundle?.Spawn(d.emitter, layer.SceneObject);
        // A bundle that did not load and an emitter that did not spawn both end here, without a
        // node.
        if (effect is null)
            return null;
        effect.SetName(d.id ?? "");
        effect.SetX(d.x);
        effect.SetY(d.y);
        effect.SetScale(d.scale);
        effect.SetRotation(d.rotation);
        // The effect lives under the layer's object, while the node itself becomes a child of the
        // parent group.
        return new Node(d.id, parent, effect, d.layer);
    }
}
