namespace Quillon.Platform.UI;

/// <summary>A scene object of the UI: same lifecycle as any object, with a <see cref="RectTransform"/>.</summary>
public class UiNode : SceneObject
{
    /// <summary>Creates a node under a parent (a layer root, another node), active unless told otherwise.</summary>
    public UiNode(string name, SceneObject? parent = null, bool active = true)
        : base(name, parent?.World ?? Host.RequireCurrent().World)
    {
        if (!active)
            SetActive(false);
        if (parent != null)
            SetParent(parent);
    }

    /// <summary>Creates a root-level node in a given world.</summary>
    protected UiNode(string name, World world)
        : base(name, world)
    {
    }

    protected override Transform CreateTransform() => new RectTransform(this);

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>The layer this node is under, or null when it is not under one.</summary>
    public UiLayer? UiLayer
    {
        get
        {
            SceneObject? o = this;
            while (o != null)
            {
                if (o is UiLayerRoot root)
                    return root.Owner;
                o = o.Parent;
            }
            return null;
        }
    }

    /// <summary>Direct child node with exactly this name, or null.</summary>
    public UiNode? Child(string name) => FindChild(name) as UiNode;

    /// <summary>Component of type T on this node; throws naming the path when it is missing.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    /// <summary>Brings the layout of this node's layer up to date now.</summary>
    public void ForceLayout() => UiLayer?.System.ForceLayout();
}
