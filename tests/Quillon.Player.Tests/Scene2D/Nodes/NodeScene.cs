using Quillon.Player.Scene2DNodes;
using Quillon.Player.Scene2DNodes.Legacy;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>The scene harness with every drawing node type registered, and builders for their descriptions.</summary>
public static class NodeScene
{
    public static SceneHarness Make(int canvasWidth = 540, int canvasHeight = 960, int screenWidth = 540, int screenHeight = 960)
    {
        var h = new SceneHarness(canvasWidth, canvasHeight, screenWidth, screenHeight);
        h.Story.Add<ImageNode>();
        h.Story.Add<ImageScrollNode>();
        h.Story.Add<TextNode>();
        h.Story.Add<SequenceNode>();
        h.Story.Add<VariantsNode>();
        h.Story.Add<BreathNode>();
        h.Story.Add<CameraAlphaNode>();
        return h;
    }

    public static ImageNode.Description Image(string id, string? path = null, string layer = "front", float x = 0, float y = 0, float w = 10, float h = 10,
        ImageNode.BlendMode mode = ImageNode.BlendMode.Normal) =>
        new() { id = id, path = path, layer = layer, x = x, y = y, w = w, h = h, blendMode = mode };

    /// <summary>A node of the object by description id, of the given type.</summary>
    public static T Node<T>(this SceneHarness h, string objectId, string nodeId) where T : Scene2D.Node =>
        h.Object(objectId).root.FindNode(nodeId) as T ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} '{nodeId}' in '{objectId}'");

    /// <summary>Installs the descriptions on the default layers and starts one state that adds the first as object "o".</summary>
    public static void Show(this SceneHarness h, params Scene2D.NodeDescription[] descriptions)
    {
        h.Install(descriptions);
        h.Start(StoryEngine.Script.State("S", SceneHarness.Add("add", "o", descriptions[0].id)));
    }
}
