using Quillon.Player.Resources;

namespace Quillon.Player.Drama;

/// <summary>A chapter's scene: the canvas size, its layers and the node descriptions of its objects.</summary>
[BinaryRecord]
public class Scene2DData
{
    public int width;
    public int height;
    public List<Scene2D.LayerDescription>? layers;
    public List<Scene2D.NodeDescription>? descriptions;
}
