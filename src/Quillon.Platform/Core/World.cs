/*
 * Holds the roots and the flat component list of one host and sends components their lifecycle
 * callbacks. Activation changes reach RefreshComponent, which compares what a component was last
 * told with the state it should have and sends only the difference. UpdateComponents runs the
 * per-frame pass. Destroying takes two steps: Destroy disables and queues, then FlushDestroys
 * removes and sends OnDestroy. The callbacks go through Invoke, which logs what they throw.
 */
namespace Quillon.Platform;

/// <summary>The one object tree of a host: roots, components in creation order, deferred destroys.</summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<object> _pendingDestroy = new();
    private long _nextIndex;
    private bool _componentsDirty;

    internal World(Host host) => Host = host;

    public Host Host { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Live components in creation order.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal long NextIndex() => _nextIndex++;

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Every live object, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        // Pushed in reverse so the first root or child is popped first: roots A (children B, C)
        // and D come out as A, B, C, D. A destroyed object hides its whole subtree, while inactive
        // objects are returned.
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--)
            stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed)
                continue;
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
                stack.Push(o.Children[i]);
        }
    }

    /// <summary>First root object with this exact name.</summary>
    public SceneObject? FindRoot(string name) => _roots.FirstOrDefault(r => !r.IsDestroyed && r.Name == name);

    internal void RegisterComponent(Component c)
    {
        c.CreationIndex = NextIndex();
        _components.Add(c);
        RefreshComponent(c);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        var o = c.SceneObject;
        if (o.ActiveInHierarchy && !c.Awoken)
        {
            // Set before the callback, so an Awake that changes the active state and leads back
            // here isn't run twice. The wanted state is read only afterwards and takes in what
            // Awake changed.
            c.Awoken = true;
            c.Stage = LifecycleStage.Awoken;
            Invoke(c, c.Awake, "Awake");
        }
        var want = c.IsActiveAndEnabled;
        if (want && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            c.Stage = c.Started ? LifecycleStage.Started : LifecycleStage.Enabled;
            Invoke(c, c.OnEnable, "OnEnable");
        }
        else if (!want && c.EnabledNotified)
        {
            NotifyDisabled(c);
        }
    }

    private void NotifyDisabled(Component c)
    {
        c.EnabledNotified = false;
        c.StopAllTasks();
        c.Stage = LifecycleStage.Disabled;
        Invoke(c, c.OnDisable, "OnDisable");
    }

    internal void HierarchyActivationChanged(SceneObject root)
    {
        // Both loops run over copies, because callbacks may add components or move children. An
        // object's own components are told before its descendants.
        foreach (var c in root.Components.ToArray())
            RefreshComponent(c);
        foreach (var child in root.Children.ToArray())
            HierarchyActivationChanged(child);
    }

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        // Deactivate first so OnDisable runs while the tree is still intact.
        var wasActive = o.ActiveInHierarchy;
        // Marks the whole subtree, so a later Destroy of a descendant returns early; FinishObject
        // reaches it through its parent.
        MarkDestroyed(o);
        if (wasActive)
            HierarchyActivationChanged(o);
        _pendingDestroy.Add(o);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Children)
            MarkDestroyed(c);
    }

    internal void Destroy(Component c)
    {
        // A queued component isn't marked destroyed until the flush, so the queue itself is
        // searched to keep a second call from adding it again.
        if (c.IsDestroyed || _pendingDestroy.Contains(c))
            return;
        if (c.EnabledNotified)
            NotifyDisabled(c);
        c.Enabled = false;
        _pendingDestroy.Add(c);
    }

    /// <summary>Runs Start (once) and Update of every active component, in creation order.</summary>
    internal void UpdateComponents()
    {
        // The count is fixed up front, so a component added during the pass waits: with three at
        // the start, a fourth added by the second gets Start and its first Update on the next call
        // at the earliest. The second bound covers a list that shrinks meanwhile.
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (!c.Started)
            {
                c.Started = true;
                c.Stage = LifecycleStage.Started;
                Invoke(c, c.Start, "Start");
                // Start may have disabled or destroyed the component, and then Update must not
                // follow.
                if (!c.IsActiveAndEnabled)
                    continue;
            }
            Invoke(c, c.Update, "Update");
        }
    }

    internal void NotifyPause(bool paused)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsActiveAndEnabled)
                Invoke(c, () => c.OnApplicationPause(paused), "OnApplicationPause");
        }
    }

    /// <summary>Removes what was destroyed this frame and sends OnDestroy.</summary>
    internal void FlushDestroys()
    {
        // OnDestroy may destroy more, which lands in the emptied queue and is handled by another
        // round of this same flush.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o)
                {
                    o.DetachForDestroy();
                    FinishObject(o);
                }
                else if (item is Component c && !c.IsDestroyed)
                {
                    FinishComponent(c);
                    c.SceneObject.RemoveComponent(c);
                }
            }
        }
        if (_componentsDirty)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _componentsDirty = false;
        }
    }

    private void FinishObject(SceneObject o)
    {
        // Descendants get OnDestroy before their ancestors, the reverse of the order for
        // activation changes.
        foreach (var child in o.Children.ToArray())
            FinishObject(child);
        foreach (var c in o.Components.ToArray())
            FinishComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.StopAllTasks();
        var awoken = c.Awoken;
        c.Stage = LifecycleStage.Destroyed;
        _componentsDirty = true;
        // A component that never got Awake, for example on an object that was never active, goes
        // without OnDestroy.
        if (awoken)
            Invoke(c, c.OnDestroy, "OnDestroy");
    }

    private void Invoke(Component c, Action a, string stage)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            // One faulty component must not stop the frame; the error names where it happened.
            Log.Error($"{stage} of {c.GetType().Name} on '{c.SceneObject.Path}' failed: {e}");
            if (Host.RethrowComponentErrors)
                throw;
        }
    }

    /// <summary>Destroys everything at once (host shutdown).</summary>
    internal void Clear()
    {
        foreach (var r in _roots.ToArray())
            Destroy(r);
        // Destroy only queues, so the flush here completes the removal without waiting for the end
        // of a frame.
        FlushDestroys();
    }
}
