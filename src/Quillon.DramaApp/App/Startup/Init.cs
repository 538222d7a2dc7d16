using System.Collections;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>The load-time hooks that start the application.</summary>
public static class Init
{
    /// <summary>Builds the application controller; the desktop installs the real one.</summary>
    public static Action Launcher { get; set; } = () => Log.Info("Init: no application controller installed");

    /// <summary>Runs once after the first scene: frame pacing, then every other scene of the build, then the controller.</summary>
    public static TaskHandle Setup(Host host)
    {
        host.VSyncCount = -1;
        host.TargetFrameRate = 30;
        return TaskHost.Start(LoadScenes(host.Scenes));
    }

    /// <summary>Constructs the one application controller.</summary>
    public static void Launch() => Launcher();

    private static IEnumerator LoadScenes(SceneManager scenes)
    {
        // index 0 is the scene the host loaded itself
        for (var i = 1; i < scenes.SceneCountInBuild; i++)
        {
            if (scenes.IsLoaded(i))
                continue;
            var op = scenes.LoadAsync(i);
            while (!op.IsDone)
                yield return null;
            if (op.Scene.IsValid)
                scenes.SetActiveScene(op.Scene);
        }
        Launch();
    }
}
