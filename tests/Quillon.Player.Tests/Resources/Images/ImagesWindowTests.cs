/*
 * Draws one quad picture from five decoders into a real window and checks the rendered pixels, so
 * row order and channel order are tested through the renderer as well as the loaders. The KTX is
 * built in memory and the others come from committed files. The camera maps one world unit to one
 * pixel, which lets the layout numbers used to place the sprites serve again to find the sample
 * points.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Images;

/// <summary>The same picture decoded from five formats, drawn side by side in a window: all upright, same colours.</summary>
public class ImagesWindowTests
{
    private static byte[] KtxRgba8Upright()
    {
        // rows bottom first: blue | white, then red | green
        var pixels = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // The tuple asks for the lower half first, then the left half, so (true, true) is
                // the bottom left quarter, blue.
                var (r, g, b) = (y < 8, x < 8) switch
                {
                    (true, true) => (0, 0, 255),
                    (true, false) => (255, 255, 255),
                    (false, true) => (255, 0, 0),
                    _ => (0, 255, 0),
                };
                var o = (y * 16 + x) * 4;
                pixels[o] = (byte)r;
                pixels[o + 1] = (byte)g;
                pixels[o + 2] = (byte)b;
                pixels[o + 3] = 255;
            }
        }
        // No orientation key is written, so the loader has to keep these bottom-first rows as they
        // are.
        return ImageFixtures.Ktx(6408, 16, 16, new[] { pixels });
    }

    [WindowFact]
    public void FiveFormatsShowTheSamePictureUpright()
    {
        var textures = new (string Name, Texture2D? Texture)[]
        {
            ("png", ImageDecoder.Decode(ImageFixtures.Read("quad.png"))),
            ("tga", TGALoader.Load(ImageFixtures.Read("quad.tga"))),
            ("dds", DDSLoader.Load(ImageFixtures.Read("quad-dxt1.dds"), 0)),
            ("ktx", KTXLoader.Load(KtxRgba8Upright())),
            ("webp", WebPLoader.Load(ImageFixtures.Read("quad-lossless.webp"))),
        };
        // Five tiles of 64 with gaps of 8 around them give w = 5 * 72 + 8 = 368 and h = 64 + 16 =
        // 80.
        const int size = 64, gap = 8, w = 5 * (size + gap) + gap, h = size + 2 * gap;
        using var host = new RaylibHost(w, h, "images");
        var camObject = new SceneObject("camera");
        // Centring the camera and using half the height as its orthographic size puts world (0, 0)
        // at the lower left corner of the window.
        camObject.Transform.LocalPosition = new Vector3(w / 2f, h / 2f, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = h / 2f;
        cam.BackgroundColor = Color.Black;
        for (var i = 0; i < textures.Length; i++)
        {
            var tex = textures[i].Texture ?? throw new InvalidOperationException(textures[i].Name + " did not decode");
            // Point filtering keeps the quarters from blending where they meet when 16 pixels are
            // stretched to 64.
            tex.FilterMode = TextureFilterMode.Point;
            var o = new SceneObject(textures[i].Name);
            o.Transform.LocalPosition = new Vector3(gap + i * (size + gap), gap, 0);
            o.Transform.LocalScale = new Vector3(size / 16f, size / 16f, 1);
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite(tex);
        }

        byte[] pixels = Array.Empty<byte>();
        // Pixels are captured in the second frame, while the host is still running. If that frame
        // never came, the array would stay empty and the checks below would fail on indexing.
        host.Run(2, frame =>
        {
            if (frame != 2)
                return;
            pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, w, h);
            var outDir = Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath();
            host.SaveScreenshot(Path.Combine(outDir, "images-side-by-side.png"));
        });

        for (var i = 0; i < textures.Length; i++)
        {
            var x0 = gap + i * (size + gap);
            // Samples the centre of a quarter, rows counted from the bottom. For the first
            // texture's top left: x = 8 + 0 + 16 = 24, y = 8 + 32 + 16 = 56, so o = (56 * 368 +
            // 24) * 4 = 82528.
            void Quarter(string where, int qx, int qy, (int R, int G, int B) expected)
            {
                var x = x0 + qx * size / 2 + size / 4;
                var y = gap + qy * size / 2 + size / 4;
                var o = (y * w + x) * 4;
                ImageFixtures.AssertNear(expected, (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]), 24, $"{textures[i].Name} {where}");
            }
            Quarter("top left", 0, 1, (255, 0, 0));
            Quarter("top right", 1, 1, (0, 255, 0));
            Quarter("bottom left", 0, 0, (0, 0, 255));
            Quarter("bottom right", 1, 0, (255, 255, 255));
        }
    }
}
