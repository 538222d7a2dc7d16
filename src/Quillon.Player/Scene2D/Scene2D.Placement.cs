/*
 * Works out where the camera and objects stand, how deep they lie and how they are tinted. The
 * Resolve methods turn move commands into plain coordinates, in the form SetCamera and LerpCamera
 * take for the camera. UpdateDrawOrder spaces layers and objects in steps of _objectZSpacing, and
 * UpdateZORder divides one such step among an object's leaves.
 */
using System.Numerics;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>
    /// Places the camera so the canvas point given shows at the bottom-left at zoom 1; zoom scales about the view's
    /// centre. A zoom of (nearly) zero is ignored.
    /// </summary>
    public void SetCamera(Vector2 position, float scale)
    {
        // float.Epsilon is the smallest positive float, so this turns away zero and negative
        // scales.
        if (_camera is null || scale < float.Epsilon)
            return;
        var a = (1f - scale) / 2f;
        // On a canvas 1000 wide, position 100 at scale 2 gives a = -0.5 and X = -700, so canvas
        // point 600 lands on 2 * 600 - 700 = 500, the middle, as it does at scale 1.
        _camera.Position = new Vector2(a * s_canvasWidth - position.X * scale, a * s_canvasHeight - position.Y * scale);
        _camera.Scale = scale;
    }

    /// <summary>Moves the camera between two targets with the zoom changing by a constant factor per unit of t.</summary>
    public void LerpCamera(Vector2 from, float fromScale, Vector2 to, float toScale, float t)
    {
        if (_camera is null || fromScale < float.Epsilon || toScale < float.Epsilon)
            return;
        float s;
        Vector2 p;
        // Nearly equal scales would make the divisor below approach zero, so both values are
        // interpolated linearly.
        if (MathF.Abs(fromScale - toScale) < 0.01f)
        {
            s = fromScale + (toScale - fromScale) * t;
            p = from + (to - from) * t;
        }
        else
        {
            var lf = MathF.Log10(fromScale);
            var lt = MathF.Log10(toScale);
            s = MathF.Pow(10f, lf + (lt - lf) * t);
            var d = MathF.Pow(10f, lt + (lf - lt) * t);
            // From scale 1 to 4 at t = 0.5, s is 2, d is 2 and u is 2/3. This weighting makes s *
            // p linear in s, so the camera position changes in step with the scale.
            var u = (toScale - d) / (toScale - fromScale);
            p = from + (to - from) * u;
        }
        _camera.Position = new Vector2((1 - s) / 2 * s_canvasWidth - s * p.X, (1 - s) / 2 * s_canvasHeight - s * p.Y);
        _camera.Scale = s;
    }

    /// <summary>Layers far to near, each a band of object steps; objects by their draw order, higher in front.</summary>
    public void UpdateDrawOrder()
    {
        if (_objects is null)
            return;
        int l = _layers.Count, n = _objects.Count;
        // Each layer gets a band n steps deep. With 2 layers, 3 objects and spacing 1, the layers
        // lie at 6 and 3 and the objects at 0, -1 and -2 within them, so the bands do not overlap.
        for (var i = 0; i < l; i++)
            _layers[i].SetDepth(_objectZSpacing * (n * (l - i)));
        var sorted = _objects.Values.OrderBy(o => o.drawOrder).ToList();
        for (var j = 0; j < sorted.Count; j++)
        {
            // Orders are renumbered from 0 without gaps, and ties keep their enumeration order. A
            // new object given _objects.Count therefore sorts last.
            sorted[j].drawOrder = j;
            sorted[j].SetDepth(-_objectZSpacing * j);
        }
    }

    /// <summary>Spreads the leaves below a root over one object step, later leaves nearer.</summary>
    public static void UpdateZORder(TransformNode.Node root, float spacing)
    {
        var leaves = new List<Node>();
        CollectLeaves(root, leaves);
        var n = leaves.Count;
        // Four leaves at spacing 1 get 0, -0.25, -0.5 and -0.75, stopping short of the next
        // object's step. Without leaves the division is not reached.
        for (var k = 0; k < n; k++)
            leaves[k].SetDepth(-spacing / n * k);
    }

    private static void CollectLeaves(TransformNode.Node group, List<Node> leaves)
    {
        // Depth-first in child order, which decides what is nearer; groups inside the root get no
        // depth of their own.
        foreach (var c in group.Children)
        {
            if (c is TransformNode.Node g)
                CollectLeaves(g, leaves);
            else
                leaves.Add(c);
        }
    }

    /// <summary>
    /// Layer and object tints multiply, so two saturations of 0.5 give 0.25.
    /// </summary>
    public void ApplyLayerColor(Layer layer, ObjectInstance o) =>
        o.root.SetLayerColor(layer.Name, layer.colour * o.colour, layer.saturation * o.saturation);

    public void ApplyLayerColor(Layer layer)
    {
        foreach (var o in Objects)
            ApplyLayerColor(layer, o);
    }

    public void ApplyObjectColors(ObjectInstance o)
    {
        foreach (var layer in _layers)
            ApplyLayerColor(layer, o);
    }

    private void ApplyAllLayerColors()
    {
        foreach (var layer in _layers)
            ApplyLayerColor(layer);
    }

    /// <summary>Where a move command sends an object: a position, another object's place or one of its anchors.</summary>
    public Commands.Scene2D.MoveObjectXY ResolveObjectTarget(Commands.Scene2D.MoveObject? move)
    {
        switch (move)
        {
            case Commands.Scene2D.MoveObjectXY xy:
                return xy;
            case Commands.Scene2D.MoveObjectID byId:
                return ResolveObjectTarget(byId.targetID, byId.anchor);
            default:
                // A null or unknown move gives the origin at scale 1.
                return ObjectInstance.NewPosition();
        }
    }

    private Commands.Scene2D.MoveObjectXY ResolveObjectTarget(string? targetId, string? anchorId)
    {
        var target = GetObject(targetId);
        if (target is null)
            return ObjectInstance.NewPosition();
        if (target.root.FindNode(anchorId) is AnchorNode.Node anchor
            && _camera?.GetLayer(anchor.AnchorLayer) is { } cameraLayer)
        {
            var p = cameraLayer.InverseTransformPoint(new Vector3(anchor.GetAnchorPosition(), 0));
            // A non-finite point falls through to the object's own place.
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
                return new Commands.Scene2D.MoveObjectXY { x = p.X, y = p.Y, scale = target.root.Scale * anchor.Scale };
        }
        return new Commands.Scene2D.MoveObjectXY { x = target.root.X, y = target.root.Y, scale = target.root.Scale };
    }

    /// <summary>Where a camera move points the camera; object targets are centred on screen.</summary>
    public Commands.Scene2D.MoveCameraXY ResolveCameraTarget(Commands.Scene2D.MoveCamera? move)
    {
        switch (move)
        {
            case Commands.Scene2D.MoveCameraXY xy:
                return xy;
            case Commands.Scene2D.MoveCameraID byId:
                return ResolveCameraTarget(byId.targetID, byId.anchor);
            default:
                return NewCameraRecord();
        }
    }

    private Commands.Scene2D.MoveCameraXY ResolveCameraTarget(string? targetId, string? anchorId)
    {
        var target = GetObject(targetId);
        if (target is null)
            return NewCameraRecord();
        // SetCamera takes the bottom-left point, so half the canvas is subtracted: a target at 700
        // on a canvas 1000 wide gives 200, and the view from 200 to 1200 is centred on it.
        float hw = s_canvasWidth * 0.5f, hh = s_canvasHeight * 0.5f;
        if (target.root.FindNode(anchorId) is AnchorNode.Node anchor
            && _camera?.GetLayer(anchor.AnchorLayer) is { } cameraLayer)
        {
            var p = cameraLayer.InverseTransformPoint(new Vector3(anchor.GetAnchorPosition(), 0));
            var layerScale = cameraLayer.LossyScale.X;
            // Dividing by the layer's scale makes the zoom relative to that layer, hence the zero
            // check. Abs keeps a mirrored anchor from giving a negative scale, which SetCamera
            // would ignore.
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && layerScale != 0)
                return new Commands.Scene2D.MoveCameraXY { x = p.X - hw, y = p.Y - hh, scale = MathF.Abs(anchor.GetAnchorScale() / layerScale) };
        }
        return new Commands.Scene2D.MoveCameraXY { x = target.root.X - hw, y = target.root.Y - hh, scale = target.root.Scale };
    }
}
