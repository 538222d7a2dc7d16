namespace Quillon.Platform.UI;

/// <summary>One layer of the UI: a root node filling the canvas and, drawn above its other children, a dialog root.</summary>
public sealed class UiLayer
{
    internal UiLayer(UiSystem system, UiLayerId id)
    {
        System = system;
        Id = id;
        Root = new UiLayerRoot(this, system.Host.World);
        DialogRoot = new UiNode("Dialogs", Root);
        DialogRoot.Rect.Stretch();
    }

    public UiSystem System { get; }

    public UiLayerId Id { get; }

    /// <summary>Parent of the layer's screens; named after the layer.</summary>
    public UiNode Root { get; }

    /// <summary>Parent of the layer's dialogs, always above the layer's screens.</summary>
    public UiNode DialogRoot { get; }

    public bool Visible
    {
        get => Root.ActiveSelf;
        set => Root.SetActive(value);
    }

    /// <summary>Children of a node in drawing order; a layer root draws its dialog root last.</summary>
    internal IEnumerable<SceneObject> DrawOrder(SceneObject node)
    {
        if (node != Root)
            return node.Children;
        return Root.Children.Where(c => c != DialogRoot).Append(DialogRoot);
    }
}
