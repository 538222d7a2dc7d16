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
            else if (command is Commands.Scene2D.Video { path: { Length: > 0 } videoPath })
                resources.Add<VideoNode.StreamableVideo>(videoPath);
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

public partial class Scene2D
{
    /// <summary>A one-off object playing a video across the canvas, at full canvas height and centred.</summary>
    private void VideoEvent(Commands.Scene2D.Video c, string objectId, IResourcesListR resources)
    {
        if (_objects is null || _camera is null || GetObject(objectId) is not null)
            return;
        var o = new ObjectInstance(objectId, _camera);
        _objects[objectId] = o;
        // Without a layer the empty object stays until the next section start.
        if (o.root.GetOrAdd(c.layer) is null)
            return;
        var description = new VideoNode.Description
        {
            id = Guid.NewGuid().ToString("D"),
            path = c.path,
            layer = c.layer,
            loop = false,
            x = CanvasWidth / 2,
            y = 0,
            w = 0,
            h = CanvasHeight,
        };
        BuildNode(resources, description, o.root, new Dictionary<string, string>());
        UpdateZORder(o.root, _objectZSpacing);
        o.drawOrder = _objects.Count;
        UpdateDrawOrder();
        ApplyAllLayerColors();
    }
}
