using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    private static void CollectParticles(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        foreach (var command in commands)
        {
            if (command is Commands.Scene2D.Particles { path: { Length: > 0 } path } c)
                resources.Add<ParticlesNode.LoadableParticles>(path, [c.atlasPath ?? ""]);
        }
    }

    /// <summary>A one-off object showing one emitter; no description stands behind it, so the next section start removes it.</summary>
    private void ParticlesEvent(Commands.Scene2D.Particles c, string objectId, IResourcesListR resources)
    {
        if (_objects is null || _camera is null || GetObject(objectId) is not null || string.IsNullOrEmpty(c.path))
            return;
        if (resources.Get<Particles.Bundle>(c.path, [c.atlasPath ?? ""]) is not { } bundle)
            return;
        var o = new ObjectInstance(objectId, _camera);
        _objects[objectId] = o;
        // Without a layer or emitter the empty object stays until the next section start.
        if (o.root.GetOrAdd(c.layer) is not { } layer || bundle.Spawn(c.emitter, layer.SceneObject) is not { } effect)
            return;
        effect.SetX(c.x);
        effect.SetY(c.y);
        effect.SetScale(c.scale);
        effect.SetRotation(c.rotation * 3.1415927f / 180f);
        _ = new ParticlesNode.Node(objectId, o.root, effect, c.layer);
        o.drawOrder = _objects.Count;
        UpdateDrawOrder();
        ApplyAllLayerColors();
    }
}
