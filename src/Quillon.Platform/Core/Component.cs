using System.Collections;

namespace Quillon.Platform;

/// <summary>Where a component is in its life; visible so tests can assert it.</summary>
public enum LifecycleStage
{
    Created,
    Awoken,
    Enabled,
    Started,
    Disabled,
    Destroyed,
}

/// <summary>Behaviour attached to a scene object. Lifecycle: Awake, OnEnable, Start, Update, OnDisable, OnDestroy.</summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;
    internal long CreationIndex;
    internal List<TaskRoutine>? Tasks;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public LifecycleStage Stage { get; internal set; } = LifecycleStage.Created;

    public bool IsDestroyed => Stage == LifecycleStage.Destroyed;

    /// <summary>A disabled component gets no Update; toggling sends OnEnable/OnDisable while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            SceneObject.World.RefreshComponent(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Starts a frame-stepped task owned by this component. It runs at once up to its first wait;
    /// it stops when the component is disabled or destroyed.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"StartTask on destroyed component {GetType().Name} of '{SceneObject.Name}': start it on a live object");
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"StartTask on inactive component {GetType().Name} of '{SceneObject.Name}': activate the object first");
        var task = new TaskRoutine(this, routine);
        (Tasks ??= new List<TaskRoutine>()).Add(task);
        SceneObject.World.Host.Scheduler.Add(task);
        task.Advance(SceneObject.World.Host);
        return task.Handle;
    }

    /// <summary>Stops one task of this component; a task that has ended is ignored.</summary>
    public void StopTask(TaskHandle handle)
    {
        if (Tasks is null)
            return;
        foreach (var t in Tasks)
        {
            if (t.Handle.Equals(handle))
                t.Stop();
        }
    }

    public void StopAllTasks()
    {
        if (Tasks is null)
            return;
        foreach (var t in Tasks)
            t.Stop();
        Tasks.Clear();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
