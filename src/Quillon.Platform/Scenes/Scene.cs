namespace Quillon.Platform;

/// <summary>A loaded (or loading) scene: its objects hang under one root object named after it.</summary>
public sealed class Scene
{
    internal Scene(SceneDefinition definition, int buildIndex, SceneObject root)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Root = root;
    }

    public SceneDefinition Definition { get; }

    public string Name => Definition.Name;

    public int BuildIndex { get; }

    public SceneObject Root { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True once loaded and while its root lives.</summary>
    public bool IsValid => IsLoaded && !Root.IsDestroyed;
}
