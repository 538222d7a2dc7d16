/*
 * Builds one menu screen from the UI's widgets, draws it in a real window and checks sampled
 * pixels against the colours and places the layout asked for. The window is read once, on the
 * third frame, and the checks run on that copy after the host has stopped running frames. At
 * translates canvas positions into the copy, Near compares single colours, and Bright counts
 * near-white pixels where text is expected.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;

namespace Quillon.Platform.Raylib.Tests;

/// <summary>The widget gallery in a real window: the UI's draw list reaches the screen where its layout says.</summary>
public class UiGalleryWindowTests
{
    [WindowFact]
    public void WidgetGalleryDrawsPanelsWidgetsAndLabelsInThreeScripts()
    {
        // 540 x 960 shows the 1080 x 1920 canvas at half size.
        using var host = new RaylibHost(540, 960, "gallery");
        var ui = UiSystem.For(host);
        var root = ui[UiLayerId.Menu].Root;
        var bg = Ui.Panel(root, "Background", new Vector4(0.12f, 0.14f, 0.2f, 1));
        var card = Ui.Panel(bg.Node, "Card", new Vector4(0.95f, 0.55f, 0.45f, 1), 40);
        // The card covers x 80 to 1000 and y 80 to 380 in canvas units, measured from the top
        // left; the sample points below depend on these numbers.
        card.Rect.SetFromTopLeft(80, 80, 920, 300);
        var title = Ui.Label(card.Node, "Title", "Hello Привет こんにちは", 64);
        title.Color = Ui.White;
        var button = Ui.Button(bg.Node, "BtnPlay", "Play");
        button.Node.Rect.SetFromTopLeft(80, 460, 920, 160);
        var toggle = Ui.Toggle(bg.Node, "ToggleAuto", "Auto", isOn: true);
        toggle.Node.Rect.SetFromTopLeft(80, 700, 920, 120);
        var slider = Ui.Slider(bg.Node, "SliderVolume", 0.7f);
        slider.Node.Rect.SetFromTopLeft(80, 880, 920, 60);
        var field = Ui.InputField(bg.Node, "InputName", "Nickname");
        field.Node.Rect.SetFromTopLeft(80, 1020, 920, 140);
        var jp = Ui.Label(bg.Node, "Japanese", "物語を始めましょう。", 56);
        jp.Node.Rect.SetFromTopLeft(80, 1240, 920, 120);
        jp.Color = Ui.White;

        byte[] pixels = Array.Empty<byte>();
        host.Run(3, frame =>
        {
            // Earlier frames are skipped, so pixels stays empty until frame 3 and At must not be
            // called before then.
            if (frame != 3)
                return;
            pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, 540, 960);
            var outDir = Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath();
            host.SaveScreenshot(Path.Combine(outDir, "ui-gallery.png"));
        });

        // Window pixels have their origin bottom-left; canvas units halve.
        Color At(float canvasX, float canvasYFromTop)
        {
            // For example, canvas (40, 40) becomes column 20 and row 959 - 20 = 939, so its bytes
            // start at (939 * 540 + 20) * 4 = 2,028,320.
            var x = (int)(canvasX / 2);
            var y = 959 - (int)(canvasYFromTop / 2);
            var i = (y * 540 + x) * 4;
            return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // Each colour channel may be off by less than 0.08, about 20 steps of 255; alpha is not
        // checked.
        static void Near(string what, Color c, float r, float g, float b) =>
            Assert.True(MathF.Abs(c.R - r) < 0.08f && MathF.Abs(c.G - g) < 0.08f && MathF.Abs(c.B - b) < 0.08f, $"{what}: got {c}");

        Near("background", At(40, 40), 0.12f, 0.14f, 0.2f);
        Near("card centre edge", At(120, 200), 0.95f, 0.55f, 0.45f);
        // The card's rounded corner leaves the background showing.
        Near("card corner", At(84, 84), 0.12f, 0.14f, 0.2f);
        Near("button face", At(120, 540), 0.9f, 0.9f, 0.9f);

        // A step of two canvas units is one window pixel, so no pixel is counted twice. All three
        // channels must exceed 0.9, which leaves out the card, whose green is only 0.55, and the
        // dark background.
        int Bright(float x0, float y0, float x1, float y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y += 2)
            {
                for (var x = x0; x < x1; x += 2)
                {
                    var c = At(x, y);
                    if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f)
                        n++;
                }
            }
            return n;
        }
        Assert.True(Bright(100, 180, 980, 300) > 100, "title glyphs on the card");
        Assert.True(Bright(100, 1250, 980, 1350) > 100, "Japanese label glyphs");
    }
}
