using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;

namespace Quillon.Platform.Raylib.Tests;

/// <summary>Shaped text in a window, and letters drawn on the frame their glyphs first appear.</summary>
[Collection(WindowCollection.Name)]
public class TextWindowTests
{
    private const int W = 480, H = 240;

    private static Camera PixelCamera()
    {
        var o = new SceneObject("camera");
        o.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = H / 2f;
        cam.BackgroundColor = Color.Grey;
        return cam;
    }

    private static TextMesh Text(string text, float x, float y, int size)
    {
        var o = new SceneObject("text " + text);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        t.CharacterSize = 10;
        t.Anchor = TextAnchor.UpperLeft;
        t.Color = Color.White;
        return t;
    }

    [WindowFact]
    public void Letters_never_drawn_before_show_on_their_first_frame_without_black_boxes()
    {
        using var host = new RaylibHost(W, H, "first letters");
        PixelCamera();
        // every letter is new to this window; several meshes share one atlas that grows while the frame is drawn
        var lines = new[] { Text("Loading...", 10, 230, 24), Text("Quick zephyrs blow, vexing daft Jim", 10, 180, 24),
            Text("日本語のテキストを表示", 10, 120, 28), Text("Ωμέγα жёлтый ĦŊŒ", 10, 60, 28) };
        byte[] pixels = Array.Empty<byte>();
        host.Run(1, _ =>
        {
            pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
            host.SaveScreenshot(Path.Combine(Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath(), "first-letters.png"));
        });

        // white letters on grey: their edges blend between the two, nothing drawn is darker than the background
        var dark = 0;
        var bright = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] < 64 && pixels[i + 1] < 64 && pixels[i + 2] < 64)
                dark++;
            if (pixels[i] > 230 && pixels[i + 1] > 230 && pixels[i + 2] > 230)
                bright++;
        }
        Assert.Equal(0, dark);
        Assert.True(bright > 2000, $"only {bright} letter pixels");
        GC.KeepAlive(lines);
    }

    [WindowFact]
    public void Kerned_and_plain_latin_and_japanese_side_by_side()
    {
        using var host = new RaylibHost(W, H, "kerning");
        PixelCamera();
        const string latin = "AV To LT Ta Yo";
        var kerned = Text(latin, 10, 230, 40);
        // the same letters one mesh each, at their plain advances: the layout without kerning
        var x = 10f;
        foreach (var c in latin)
        {
            Text(c.ToString(), x, 180, 40);
            x += FontStack.Default.Advance(c, 40);
        }
        Text("日本語「テキスト」、かな。", 10, 110, 32);
        Text("To とう AVA", 10, 60, 32);
        host.Run(2, frame =>
        {
            if (frame == 2)
                host.SaveScreenshot(Path.Combine(Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath(), "kerning.png"));
        });
        Assert.True(kerned.Layout.Width < x - 10 - 10, $"kerned {kerned.Layout.Width}, plain {x - 10}");
    }
}
