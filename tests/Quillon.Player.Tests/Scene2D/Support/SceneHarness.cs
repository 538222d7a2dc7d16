/*
 * Wires a complete headless scene for tests and offers short builders for descriptions and
 * commands. The constructor has to run first, since it creates the engine and module that the
 * static scene calls act on. A test then installs layers and descriptions, starts states, steps
 * frames and looks up objects or boxes by id. Disposal goes to the story harness, which holds the
 * root above the scene.
 */
using System.Numerics;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Tests.StoryEngine;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>
/// A story engine with the scene module and the group, anchor and test node types on a headless host,
/// and scene data installed as the application would: canvas size, layers, descriptions.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    /// <summary>
    /// The canvas is the scene's coordinate space and the screen is the window in pixels; they can
    /// differ to test letterboxing.
    /// </summary>
    public SceneHarness(int canvasWidth = 540, int canvasHeight = 960, int screenWidth = 540, int screenHeight = 960, Scene2DSettings? settings = null)
    {
        Story = new StoryHarness(screenWidth, screenHeight);
        // Created in the story's world and parented to its root, so that stepping the story also
        // runs the scene module.
        var o = new Platform.SceneObject("Scene2D", Story.Root.World);
        o.SetParent(Story.Root);
        Scene = o.AddComponent(new Scene2D(settings ?? new Scene2DSettings()));
        Story.Add<TransformNode>();
        Story.Add<AnchorNode>();
        Boxes = Story.Add<BoxNode>();
        Story.Add<PickNode>();
        Scene2D.SetScreenSize(canvasWidth, canvasHeight);
    }

    public StoryHarness Story { get; }

    public Scene2D Scene { get; }

    public BoxNode Boxes { get; }

    /// <summary>Installs layers (name, influence) and descriptions.</summary>
    public SceneHarness Install(IEnumerable<(string Name, float Influence)> layers, params Scene2D.NodeDescription[] descriptions)
    {
        Scene2D.SetLayers(layers.Select(l => new Scene2D.LayerDescription { name = l.Name, influence = l.Influence }).ToList());
        Scene2D.UpdateDescriptions(descriptions);
        return this;
    }

    /// <summary>
    /// Both layers have influence 1, so they follow the camera fully and show no parallax.
    /// </summary>
    public SceneHarness Install(params Scene2D.NodeDescription[] descriptions) => Install([("back", 1f), ("front", 1f)], descriptions);

    public void Start(params Chapter.CommandState[] states) => Story.Start(Script.Chapter(states));

    /// <summary>
    /// A missing object fails the test with its id, in place of a null reference later on.
    /// </summary>
    public Scene2D.ObjectInstance Object(string id) =>
        Scene.GetObject(id) ?? throw new Xunit.Sdk.XunitException($"no object '{id}' on stage");

    /// <summary>The test box node with this description id in the object.</summary>
    public BoxNode.Node Box(string objectId, string nodeId) =>
        Object(objectId).root.FindNode(nodeId) as BoxNode.Node ?? throw new Xunit.Sdk.XunitException($"no box '{nodeId}' in '{objectId}'");

    /// <summary>The window pixel that shows a canvas point with the camera at rest.</summary>
    public Vector2 PixelOf(Vector2 world)
    {
        // Goes through the main camera, so the result includes any letterbox offset.
        var p = Scene.MainCamera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Step(int frames = 1) => Story.Step(frames);

    public void Dispose() => Story.Dispose();

    public static BoxNode.Description Box(string id, string layer = "front", float w = 10, float h = 10) =>
        new() { id = id, layer = layer, w = w, h = h };

    /// <summary>
    /// Children are added in argument order, and a test can rely on that when it indexes them.
    /// </summary>
    public static TransformNode.Description Group(string id, float x = 0, float y = 0, float scale = 1, params Scene2D.NodeDescription[] children)
    {
        var g = new TransformNode.Description { id = id, x = x, y = y, scale = scale };
        foreach (var c in children)
            g.AddChild(c);
        return g;
    }

    public static AnchorNode.Description Anchor(string id, string? layer, float x = 0, float y = 0, float scale = 1) =>
        new() { id = id, layer = layer, x = x, y = y, scale = scale };

    /// <summary>
    /// The first id names the command in the script and the second names the object on stage:
    /// Add("a", "o", "b", 1) shows description b as object o at time 1 under the id a.
    /// </summary>
    public static Commands.Scene2D.AddObject Add(string id, string objectId, string descriptionId, float time = 0, string? condition = null) =>
        new Commands.Scene2D.AddObject { objectID = objectId, descriptionID = descriptionId, condition = condition }.At(time, id);
}
