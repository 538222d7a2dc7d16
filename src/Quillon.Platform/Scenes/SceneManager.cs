using System.Collections;

namespace Quillon.Platform;

/// <summary>The scenes of the build, which are loaded, and which is active.</summary>
public sealed class SceneManager
{
    private readonly Host _host;
    private readonly List<SceneDefinition> _build = new();
    private readonly Dictionary<int, Scene> _loaded = new();

    internal SceneManager(Host host) => _host = host;

    public IReadOnlyList<SceneDefinition> BuildScenes => _build;

    public int SceneCountInBuild => _build.Count;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Sets the scenes of the build; index 0 is the one the host loads itself.</summary>
    public void SetBuildScenes(IEnumerable<SceneDefinition> scenes)
    {
        _build.Clear();
        _build.AddRange(scenes);
    }

    public Scene? GetSceneByBuildIndex(int index) => _loaded.GetValueOrDefault(index);

    public bool IsLoaded(int index) => _loaded.TryGetValue(index, out var s) && s.IsValid;

    /// <summary>Loads a scene additively; its builder runs as a frame-stepped task.</summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build has {_build.Count} scenes");
        var def = _build[buildIndex];
        var root = new SceneObject(def.Name, _host.World);
        var scene = new Scene(def, buildIndex, root);
        _loaded[buildIndex] = scene;
        var op = new SceneLoad(scene);
        TaskHost.Start(LoadRoutine(scene, op));
        return op;
    }

    /// <summary>Loads a scene at once (the first scene of the build, before the first frame).</summary>
    public Scene LoadNow(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        var guard = 0;
        while (!op.IsDone && guard++ < 10000)
            _host.Scheduler.Step(endOfFrame: false);
        ActiveScene ??= op.Scene;
        return op.Scene;
    }

    private static IEnumerator LoadRoutine(Scene scene, SceneLoad op)
    {
        var build = scene.Definition.Build(scene);
        if (build != null)
            yield return build;
        scene.IsLoaded = true;
        op.IsDone = true;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsValid)
            throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }
}
