using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>A tap: the first visible clickable object in table order that the point hits jumps the story, once.</summary>
    public bool OnInput(int x, int y, int screenWidth, int screenHeight)
    {
        if (_objects is null)
            return false;
        var world = ScreenToWorldPoint(new Vector2(x, y));
        foreach (var o in _objects.Values.ToArray())
        {
            if (!o.Visible || o.clickableNextId is null)
                continue;
            bool hit;
            try
            {
                hit = o.root.HitTest(world);
            }
            catch (Exception e)
            {
                Log.Debug($"Scene2D: hit test of object '{o.Id}' failed: {e.Message}");
                continue;
            }
            if (!hit)
                continue;
            var next = o.clickableNextId;
            o.clickableNextId = null;
            Engine.Jump(next, true, null);
            return true;
        }
        return false;
    }

    /// <summary>The main camera's world point under a window pixel (origin bottom-left).</summary>
    public static Vector2 ScreenToWorld(Vector2 screenPoint) => Require().ScreenToWorldPoint(screenPoint);

    private Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var p = _letterbox?.ToCameraPixels(screen) ?? screen;
        var w = _mainCamera.ScreenToWorldPoint(new Vector3(p, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Follows the device screen size and advances every object; a failing object ends the frame's updates.</summary>
    public void UpdateModule(Animator? animator, float deltaTime)
    {
        var host = SceneObject.World.Host;
        if (host.ScreenWidth != _lastScreenWidth || host.ScreenHeight != _lastScreenHeight)
        {
            _lastScreenWidth = host.ScreenWidth;
            _lastScreenHeight = host.ScreenHeight;
            FitLayers();
        }
        if (_objects is null)
            return;
        ObjectInstance? current = null;
        try
        {
            foreach (var o in _objects.Values)
            {
                current = o;
                o.Update(deltaTime);
            }
        }
        catch (Exception e)
        {
            Log.Debug($"Scene2D: update of object '{current?.Id}' failed: {e.Message}");
        }
    }

    /// <summary>Renders the whole scene into a texture (full-screen transitions).</summary>
    public void RenderToTexture(RenderTexture texture)
    {
        if (texture is null)
            return;
        UpdateModule(null, 0f);
        var cam = _sceneRenderCamera;
        cam.OrthographicSize = _mainCamera.OrthographicSize;
        cam.Transform.LocalPosition = _mainCamera.Transform.LocalPosition;
        cam.TargetTexture = texture;
        var resized = _lastScreenWidth != texture.Width || _lastScreenHeight != texture.Height;
        if (resized)
        {
            _lastScreenWidth = texture.Width;
            _lastScreenHeight = texture.Height;
            FitLayers();
        }
        try
        {
            cam.Render();
        }
        finally
        {
            cam.TargetTexture = null;
            if (resized)
            {
                var host = SceneObject.World.Host;
                _lastScreenWidth = host.ScreenWidth;
                _lastScreenHeight = host.ScreenHeight;
                FitLayers();
            }
        }
    }

    /// <summary>Sets an object's variable, rebuilds what it shows and answers whether the object exists.</summary>
    public static bool SetNodeProperty(string? objectId, string key, string value)
    {
        var scene = Require();
        if (scene.GetObject(objectId) is not { } o)
            return false;
        o.variables[key] = value;
        scene.RebuildObject(o, scene._lastResources);
        return true;
    }

    /// <summary>An object's position and scale; normalised by the canvas size when asked and the canvas has one.</summary>
    public static bool GetNodeTransform(string? objectId, out Vector2 position, out float scale, bool normalized)
    {
        position = Vector2.Zero;
        scale = 1f;
        if (s_instance?.GetObject(objectId) is not { } o)
            return false;
        position = o.root.Position;
        scale = o.root.Scale;
        if (normalized && s_canvasWidth != 0 && s_canvasHeight != 0)
            position /= new Vector2(s_canvasWidth, s_canvasHeight);
        return true;
    }
}
