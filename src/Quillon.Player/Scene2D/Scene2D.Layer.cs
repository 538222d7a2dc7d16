using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>A named layer: a scene object scaled so one scene unit is one canvas unit, with its tint.</summary>
    public sealed class Layer
    {
        public Layer(string name, Transform parentRoot, Camera? camera)
        {
            Name = name;
            var o = new SceneObject("layer<" + name + ">", parentRoot.SceneObject.World);
            o.SetParent(parentRoot.SceneObject);
            o.Layer = parentRoot.SceneObject.Layer;
            root = o.Transform;
            this.camera = camera;
        }

        public string Name { get; }

        public readonly Transform root;
        public readonly Camera? camera;
        public Color colour = Color.White;
        public Color colourStart = Color.White;
        public float saturation = 1f;
        public float saturationStart = 1f;

        /// <summary>Scales and places the root so the canvas fills the camera's height, centred on it.</summary>
        public void Fit(int canvasWidth, int canvasHeight)
        {
            if (camera is null || canvasHeight == 0)
                return;
            var f = 2f * camera.OrthographicSize / canvasHeight;
            root.LocalScale = new Vector3(f, f, 1f);
            root.LocalPosition = new Vector3(-0.5f * f * canvasWidth, -0.5f * f * canvasHeight, root.LocalPosition.Z);
        }

        public void SetDepth(float z)
        {
            var p = root.LocalPosition;
            root.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public void Destroy() => SceneObject.Destroy(root.SceneObject);
    }
}
