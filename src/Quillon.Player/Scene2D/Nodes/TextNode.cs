using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>The text node type: a line of scene text, fixed or taken from one of the object's variables.</summary>
public partial class TextNode : Component, Scene2D.INodeCreator
{
    // The text mesh is drawn at twice the size and shrunk by this much, against the layer fit.
    private const float TextScale = 0.125f;

    // Text sizes were chosen for a scene camera this tall (half height in world units); the scene's own camera
    // may differ, and the text keeps the same share of the screen.
    private const float ReferenceOrthographicSize = 5f;

    protected override void OnEnable() => Scene2D.RegisterNode<Description>(this);

    protected override void OnDisable() => Scene2D.UnregisterNode<Description>(this);

    public IReadOnlyList<Scene2D.NodeDescription>? GetChildDescriptions(Scene2D.NodeDescription description, IReadOnlyDictionary<string, string> variables) => null;

    public void CollectResources(IResourcesListW resources, Scene2D.NodeDescription description)
    {
    }

    public Scene2D.Node? Create(IResourcesListR resources, Scene2D.NodeDescription description, TransformNode.Node parent)
    {
        if (description is not Description d || d.fontSize <= 0)
            return null;
        var layer = parent.GetOrAdd(d.layer);
        if (layer is null)
            return null;
        var o = new SceneObject(d.id, layer.SceneObject.World);
        var mesh = o.AddComponent<TextMesh>();
        mesh.Text = d.text ?? "";
        mesh.FontSize = 2 * d.fontSize;
        mesh.Color = new Color(d.r, d.g, d.b, d.a);
        if (AnchorOf(d.alignment) is { } anchor)
            mesh.Anchor = anchor;
        o.SetParent(layer.SceneObject);
        o.Layer = layer.SceneObject.Layer;
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = ScaleFor(parent, d.layer);
        return new Node(d.id, parent, o, d);
    }

    /// <summary>Middle of the left edge, centre, or middle of the right edge; none for another value.</summary>
    public static TextAnchor? AnchorOf(TextAlignment alignment) => alignment switch
    {
        TextAlignment.Left => TextAnchor.MiddleLeft,
        TextAlignment.Center => TextAnchor.MiddleCenter,
        TextAlignment.Right => TextAnchor.MiddleRight,
        _ => null,
    };

    // Cancels the layer fit found above the object's transform for the layer, so a font size has the same size
    // on screen at any canvas fit.
    private static Vector3 ScaleFor(TransformNode.Node parent, string? layer)
    {
        var s = parent.Root.GetLayer(layer)?.Parent?.Parent?.LocalScale ?? Vector3.One;
        var reference = Scene2D.Instance?.MainCamera is { } cam ? cam.OrthographicSize / ReferenceOrthographicSize : 1f;
        var k = TextScale * reference;
        return new Vector3(s.X != 0 ? k / s.X : k, s.Y != 0 ? k / s.Y : k, 1f);
    }

    /// <summary>How the text sits on its node's origin.</summary>
    public enum TextAlignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>A line of text: fixed, or the value of an object variable.</summary>
    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public string? text;

        /// <summary>The text mesh gets twice this size.</summary>
        public int fontSize = 16;
        public float r;
        public float g;
        public float b;
        public float a = 1f;
        public TextAlignment alignment = TextAlignment.Center;
        public string? layer;

        /// <summary>The object variable whose value replaces the text.</summary>
        public string? variable;
    }

    /// <summary>A text instance: a text mesh placed by its parent group.</summary>
    public class Node : Scene2D.Node
    {
        protected SceneObject? textObject;
        protected readonly Description description;

        public Node(string? id, TransformNode.Node parent, SceneObject textObject, Description description)
            : base(id)
        {
            this.textObject = textObject;
            this.description = description;
            parent.AddChild(this);
        }

        public TextMesh? Mesh => textObject?.GetComponent<TextMesh>();

        public override void SetDepth(float z)
        {
            if (textObject is null)
                return;
            var p = textObject.Transform.LocalPosition;
            textObject.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public override void SetVisible(bool visible) => textObject?.SetActive(visible);

        public override void SetLayerColor(string layer, Color colour, float saturation)
        {
            if (layer != description.layer || Mesh is not { } mesh)
                return;
            var tint = Scene2D.ApplySaturation(new Color(description.r, description.g, description.b, 1f), saturation);
            mesh.Color = colour * tint;
        }

        public override void SetVariables(IReadOnlyDictionary<string, string> variables)
        {
            if (string.IsNullOrEmpty(description.variable) || Mesh is not { } mesh)
                return;
            mesh.Text = variables.TryGetValue(description.variable, out var v) ? v ?? "" : "";
        }

        public override bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            if (Mesh is not { } mesh)
                return false;
            bounds = mesh.WorldBounds;
            return textObject!.ActiveInHierarchy;
        }

        public override bool HitTest(Vector2 worldPoint) =>
            TryGetBounds(out var b) && b.Contains(new Vector3(worldPoint, b.Center.Z));

        public override void Destroy()
        {
            if (textObject is null)
                return;
            textObject.SetActive(false);
            SceneObject.Destroy(textObject);
            textObject = null;
        }
    }
}
