/*
 * Keeps an object's place in the tree, its component list and its active state in step. The
 * constructor makes the object a root of its World, and SetParent moves it from there. SetActive,
 * SetParent and AddComponent change the local state first and then call World, which sends any
 * lifecycle callbacks before they return. Destroy also goes to World, which marks the object at
 * once and calls DetachForDestroy later, from FlushDestroys.
 */
namespace Quillon.Platform;

/// <summary>A node of the one object tree: name, parent, children, active flag, engine layer, transform, components.</summary>
public class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object at the root of the current thread's host world.</summary>
    public SceneObject(string name = "")
        : this(name, Host.RequireCurrent().World)
    {
    }

    public SceneObject(string name, World world)
    {
        Name = name;
        World = world;
        CreationIndex = world.NextIndex();
        // CreateTransform is virtual and runs before the constructor body of a derived class, so
        // an override can't rely on fields set there; Name and World are already set.
        Transform = CreateTransform();
        world.AddRoot(this);
    }

    /// <summary>Creates an inactive object, so components can be configured before their first notifications.</summary>
    public static SceneObject CreateInactive(string name, SceneObject? parent = null)
    {
        var world = parent?.World ?? Host.RequireCurrent().World;
        // The flag is cleared while the object has no components, so no notification is due, and
        // SetParent below finds it inactive both before and after the move.
        var o = new SceneObject(name, world) { _activeSelf = false };
        if (parent != null)
            o.SetParent(parent);
        return o;
    }

    protected virtual Transform CreateTransform() => new(this);

    public string Name { get; set; }

    public World World { get; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    internal long CreationIndex { get; }

    /// <summary>Order of creation, used to break draw-order ties.</summary>
    public long Order => CreationIndex;

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root on each read: one inactive or destroyed ancestor makes the whole
    /// subtree inactive, while the ActiveSelf flags below it stay as they were.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Engine layer number 0..31, used by camera culling masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            _layer = value;
        }
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in _children)
            c.SetLayerRecursively(layer);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        // Under an inactive parent the flag changes but the effective state doesn't, so no
        // callbacks are sent.
        var before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy)
            World.HierarchyActivationChanged(this);
    }

    /// <summary>Moves this object under a new parent (null: the root). Local values are kept unless worldPositionStays.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
            return;
        // Both checks come before the first change, so a refused move leaves the tree as it was.
        if (parent != null)
        {
            if (parent.World != World)
                throw new InvalidOperationException("SetParent across worlds: objects of one host only");
            for (var p = parent; p != null; p = p.Parent)
            {
                if (p == this)
                    throw new InvalidOperationException($"SetParent would make '{Name}' its own ancestor");
            }
        }
        // Read under the old parent, because Position is computed through the parent chain. A root
        // at (5, 0, 0) moved under an unrotated, unscaled root at (2, 0, 0) gets local position
        // (3, 0, 0) when worldPositionStays is set; local rotation and scale are kept either way.
        var worldPos = Transform.Position;
        var before = ActiveInHierarchy;
        if (Parent != null)
            Parent._children.Remove(this);
        else
            World.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
            parent._children.Add(this);
        else
            World.AddRoot(this);
        if (worldPositionStays)
            Transform.Position = worldPos;
        if (before != ActiveInHierarchy)
            World.HierarchyActivationChanged(this);
    }

    /// <summary>Index among the parent's children (or the world's roots).</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? World.Roots.ToList().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
            return;
        // The index counts in the list without this object, as it is removed first: for A in [A,
        // B, C], index 2 gives [B, C, A], and larger values clamp to the end.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"AddComponent on destroyed object '{Name}'");
        if (component.SceneObject != null)
            throw new InvalidOperationException($"component {component.GetType().Name} is already attached");
        // Owner and list entry come before RegisterComponent, which on an active object runs Awake
        // before this method returns; by then SceneObject must be set and GetComponent can find
        // the new component.
        component.SceneObject = this;
        _components.Add(component);
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again for each child through the recursion, so an inactive branch is cut off
        // whole. A component's own enabled state isn't considered.
        if (!includeInactive && !ActiveInHierarchy)
            yield break;
        foreach (var c in GetComponents<T>())
            yield return c;
        // The copy lets the caller reparent children between yields.
        foreach (var child in _children.ToArray())
        {
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive))
                yield return c;
        }
    }

    /// <summary>Direct child with exactly this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (!c.IsDestroyed && c.Name == name)
                return c;
        }
        return null;
    }

    /// <summary>Descendant by a "a/b/c" path of exact child names.</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        // Empty parts are dropped, so "a//b" equals "a/b", and a path of only slashes returns this
        // object.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            cur = cur.FindChild(part);
            if (cur is null)
                return null;
        }
        return cur;
    }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Deactivates at once; removal and OnDestroy happen at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.World.Destroy(obj);

    public static void Destroy(Component? component) => component?.SceneObject.World.Destroy(component);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachForDestroy()
    {
        // Leaves the list directly instead of through SetParent, so no activation change is sent;
        // World.Destroy has dealt with that. With Parent null, Path is just the name by the time
        // OnDestroy runs.
        if (Parent != null)
            Parent._children.Remove(this);
        else
            World.RemoveRoot(this);
        Parent = null;
    }

    public override string ToString() => Path;
}
