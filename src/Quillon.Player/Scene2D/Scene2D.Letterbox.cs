using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>
    /// Keeps the canvas's aspect in a window of another shape: the main camera then draws into a texture of the
    /// canvas-shaped part of the window, and a second camera shows it there between black bars.
    /// </summary>
    private sealed class Letterbox : IDisposable
    {
        private readonly Scene2D _scene;
        private readonly Camera _presenter;
        private readonly MeshRenderer _quad;
        private readonly Material _material;
        private RenderTexture? _texture;

        public Letterbox(Scene2D scene)
        {
            _scene = scene;
            var layer = scene.Settings.PresentEngineLayer;
            var o = new SceneObject("Letterbox", scene.SceneObject.World);
            o.SetParent(scene.SceneObject);
            o.Layer = layer;
            o.Transform.LocalPosition = new Vector3(0, 0, -100);
            _presenter = o.AddComponent(new Camera());
            _presenter.CullingMask = 1 << layer;
            _presenter.BackgroundColor = Color.Black;
            _presenter.Depth = scene._mainCamera.Depth + 0.5f;
            _presenter.Enabled = false;

            var q = new SceneObject("picture", o.World);
            q.SetParent(o);
            q.Layer = layer;
            q.Transform.LocalPosition = new Vector3(0, 0, 1);
            _material = new Material(BuiltinShaders.Require(ShaderLibrary.Default, BuiltinShaders.Sprite)) { Name = "letterbox" };
            _quad = q.AddComponent(new MeshRenderer { Material = _material });
        }

        /// <summary>The canvas-shaped part of the window, in window pixels (origin bottom-left).</summary>
        public Rect Viewport { get; private set; }

        /// <summary>True while the main camera draws into the texture rather than the window.</summary>
        public bool Active => _texture != null && _scene._mainCamera.TargetTexture == _texture;

        public void Attach() => Refresh();

        public void Detach()
        {
            if (_scene._mainCamera.TargetTexture == _texture)
                _scene._mainCamera.TargetTexture = null;
            _presenter.Enabled = false;
        }

        public void Refresh()
        {
            var host = _scene.SceneObject.World.Host;
            int sw = host.ScreenWidth, sh = host.ScreenHeight;
            var rect = Fit(sw, sh, s_canvasWidth, s_canvasHeight);
            Viewport = rect;
            int w = (int)rect.Width, h = (int)rect.Height;
            if (w <= 0 || h <= 0 || (w >= sw - 1 && h >= sh - 1))
            {
                Viewport = new Rect(0, 0, sw, sh);
                Detach();
                return;
            }
            if (_texture is null || _texture.Width != w || _texture.Height != h)
            {
                _texture?.Release();
                _texture = new RenderTexture(w, h) { Name = "scene view" };
                _material.MainTexture = _texture;
                _quad.Mesh = Mesh2D.CreateQuad(w, h, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
            }
            _scene._mainCamera.TargetTexture = _texture;
            // Window pixels are world units for the presenter; the picture sits at the viewport's centre.
            _presenter.OrthographicSize = sh * 0.5f;
            _quad.Transform.LocalPosition = new Vector3(rect.Center.X - sw * 0.5f, rect.Center.Y - sh * 0.5f, 1);
            _presenter.Enabled = true;
        }

        /// <summary>The largest rectangle of the canvas's aspect centred in the window, in whole pixels.</summary>
        public static Rect Fit(int screenWidth, int screenHeight, int canvasWidth, int canvasHeight)
        {
            if (canvasWidth <= 0 || canvasHeight <= 0 || screenWidth <= 0 || screenHeight <= 0)
                return new Rect(0, 0, screenWidth, screenHeight);
            var aspect = (double)canvasWidth / canvasHeight;
            int w, h;
            if ((double)screenWidth / screenHeight > aspect)
            {
                h = screenHeight;
                w = (int)Math.Round(screenHeight * aspect);
            }
            else
            {
                w = screenWidth;
                h = (int)Math.Round(screenWidth / aspect);
            }
            return new Rect((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
        }

        /// <summary>A window pixel as a pixel of the main camera's target.</summary>
        public Vector2 ToCameraPixels(Vector2 window) => Active ? window - Viewport.Min : window;

        public void Dispose()
        {
            Detach();
            _texture?.Release();
            _texture = null;
        }
    }
}
