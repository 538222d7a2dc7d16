namespace Quillon.Platform;

/// <summary>An asynchronous additive scene load; poll <see cref="IsDone"/> once per frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public bool IsDone { get; internal set; }
}
