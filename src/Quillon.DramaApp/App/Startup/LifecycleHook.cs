using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>Turns the engine's start, per-frame, enable and pause notifications into plain callbacks.</summary>
public sealed class LifecycleHook
{
    /// <summary>Forwards its notifications to the callbacks it holds; absent ones are skipped.</summary>
    public sealed class Runner : Component
    {
        internal Action? OnStartCallback;
        internal Action? OnUpdateCallback;
        internal Action<bool>? OnEnabledCallback;
        internal Action<bool>? OnPauseCallback;

        protected override void Start() => OnStartCallback?.Invoke();

        protected override void Update() => OnUpdateCallback?.Invoke();

        protected override void OnEnable() => OnEnabledCallback?.Invoke(true);

        protected override void OnDisable() => OnEnabledCallback?.Invoke(false);

        protected override void OnApplicationPause(bool paused) => OnPauseCallback?.Invoke(paused);
    }

    public LifecycleHook(Action? onStart, Action? onUpdate, Action<bool>? onEnabled, Action<bool>? onPause)
    {
        // Created inactive so the runner's first notifications only come once the callbacks are in place.
        SceneObject = SceneObject.CreateInactive("");
        var runner = SceneObject.AddComponent<Runner>();
        runner.OnStartCallback = onStart;
        runner.OnUpdateCallback = onUpdate;
        runner.OnEnabledCallback = onEnabled;
        runner.OnPauseCallback = onPause;
        SceneObject.SetActive(true);
    }

    public SceneObject SceneObject { get; }
}
