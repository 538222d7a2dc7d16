namespace Quillon.Platform.UI;

/// <summary>The root node of a layer; it knows its layer so any node can find it.</summary>
public sealed class UiLayerRoot : UiNode
{
    internal UiLayerRoot(UiLayer layer, World world)
        : base(layer.Id.ToString(), world)
    {
        Owner = layer;
    }

    public UiLayer Owner { get; }
}
