using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// A small sparkle at the point of every new tap, over the menus and the story alike. It sits on the topmost
/// UI layer and takes no taps itself; each copy of the effect removes itself when its particles are gone.
/// </summary>
public sealed class GraphicRaycasterFX : Component
{
    /// <summary>The effect copied at every tap (kept inactive).</summary>
    public ParticleBurst effect = null!;

    /// <summary>When false the taps are only counted.</summary>
    public bool spawnEffects = true;

    /// <summary>Time of the last tap handled.</summary>
    public double lastClickTime;

    public UiNode Node => (UiNode)SceneObject;

    /// <summary>Builds the effect layer of a host's UI with a soft white sparkle.</summary>
    public static GraphicRaycasterFX Build(UiSystem ui)
    {
        var root = Ui.Node(ui[UiLayerId.ClickEffects].Root, "Taps");
        var template = new UiNode("Sparkle", root);
        template.SetActive(false);
        var burst = template.AddComponent(new ParticleBurst
        {
            Texture = Sparkle(), Count = 12, Lifetime = 0.5f, MinSpeed = 260, MaxSpeed = 560, Size = 60,
            Color = new Vector4(1, 0.82f, 0.3f, 0.95f),
        });
        return root.AddComponent(new GraphicRaycasterFX { effect = burst });
    }

    protected override void Update()
    {
        var host = SceneObject.World.Host;
        if (host.Input.PointerPressed)
            OnClick(UiSystem.For(host).ScreenToCanvas(host.Input.PointerPosition), host.Clock.RealTime);
    }

    /// <summary>A tap at a canvas point; a second report of the same tap (same or earlier time) does nothing.</summary>
    public void OnClick(Vector2 canvasPoint, double clickTime)
    {
        if (clickTime <= lastClickTime)
            return;
        if (spawnEffects)
        {
            var copy = new UiNode(effect.SceneObject.Name, Node);
            copy.Rect.AnchorMin = copy.Rect.AnchorMax = copy.Rect.Pivot = Vector2.Zero;
            copy.Rect.SizeDelta = Vector2.Zero;
            copy.Rect.AnchoredPosition = canvasPoint;
            copy.Layer = SceneObject.Layer;
            var burst = copy.AddComponent(new ParticleBurst
            {
                Texture = effect.Texture, Count = effect.Count, EmitDuration = effect.EmitDuration, Lifetime = effect.Lifetime,
                MinSpeed = effect.MinSpeed, MaxSpeed = effect.MaxSpeed, Spread = effect.Spread, Gravity = effect.Gravity,
                Size = effect.Size, Color = effect.Color, Random = effect.Random, DestroyWhenDone = true,
            });
            burst.Play();
        }
        lastClickTime = clickTime;
    }

    // A 32 x 32 disc, opaque in the middle and fading to its rim.
    private static Texture2D Sparkle()
    {
        const int n = 32;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                int i = (y * n + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255 * Math.Clamp(1 - d * d, 0, 1));
            }
        }
        var texture = new Texture2D(n, n) { Name = "sparkle" };
        texture.SetPixels32(rgba);
        texture.Apply();
        return texture;
    }
}
