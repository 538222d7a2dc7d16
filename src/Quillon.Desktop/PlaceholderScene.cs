using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Desktop;

/// <summary>What the window shows until the application is plugged in: a title and a coloured card.</summary>
internal static class PlaceholderScene
{
    public static void Build(Host host)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = new Color(0.08f, 0.09f, 0.14f);

        var card = new SceneObject("card");
        // The white texture is 4 x 4 texels, so at one texel per unit this card is 3 x 4 units.
        card.Transform.LocalPosition = new Vector3(-1.5f, -2.75f, 0);
        card.Transform.LocalScale = new Vector3(0.75f, 1, 1);
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Texture2D.White);
        sprite.Color = new Color(0.85f, 0.35f, 0.3f);

        var title = new SceneObject("title");
        title.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var text = title.AddComponent<TextMesh>();
        text.Text = "Quillon";
        text.FontSize = 64;
        text.CharacterSize = 0.16f;
        text.Anchor = Quillon.Platform.Text.TextAnchor.MiddleCenter;
        text.Color = new Color(0.95f, 0.93f, 0.88f);
    }
}
