using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Video;

namespace Quillon.Platform.Raylib.Tests;

/// <summary>Packed RGB pictures (video frames) reach the window upright, with tightly packed rows, updated in place.</summary>
[Collection(WindowCollection.Name)]
public class VideoWindowTests
{
    private const int W = 320, H = 360;

    private static SpriteRenderer Sprite(Texture tex, float x, float y, float w, float h)
    {
        var o = new SceneObject("sprite");
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(w / tex.Width, h / tex.Height, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex);
        return r;
    }

    [WindowFact]
    public void A_playing_clip_and_an_odd_width_picture_show_upright_with_their_rows_in_place()
    {
        using var host = new RaylibHost(W, H, "video test");
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        cam.AddComponent<Camera>().OrthographicSize = H / 2f;

        // Three pixels wide: nine bytes a row, which a four-byte unpack alignment would skew.
        var odd = new Texture2D(3, 2, TextureFormat.RGB24) { FilterMode = TextureFilterMode.Point };
        odd.LoadRawTextureData([0, 0, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 0, 0]);
        odd.Apply();
        Sprite(odd, 10, 200, 90, 60);

        var player = new SceneObject("VideoPlayer").AddComponent<VideoPlayer>();
        player.Url = SampleClips.Small;
        player.AudioOutput = VideoAudioOutput.None;
        player.Prepare();
        SpriteRenderer? video = null;
        long framesAtFirst = 0;
        byte[] pixels = [];
        // The clip decodes in real time, slower on a loaded machine: the frames run until it has played on
        // (the bound only ends a run that never gets there).
        host.Run(3000, frame =>
        {
            if (video != null && player.FrameCount > framesAtFirst + 10 || frame == 3000)
            {
                pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
                host.SaveScreenshot(Path.Combine(Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath(), "video-window.png"));
                host.Quit();
            }
            if (video is null && player.Texture is { } t)
            {
                video = Sprite(t, 0, 0, 320, 180);
                framesAtFirst = player.FrameCount;
            }
        });
        Assert.NotNull(video);
        Assert.True(player.FrameCount > framesAtFirst + 10, "the clip did not play on");
        Assert.Same(video!.Sprite!.Texture, player.Texture);

        Color At(int x, int y)
        {
            var i = (y * W + x) * 4;
            return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        void Region(string what, int x0, int y0, int x1, int y1, Func<Color, bool> ok)
        {
            for (var y = y0; y <= y1; y += 3)
                for (var x = x0; x <= x1; x += 3)
                    Assert.True(ok(At(x, y)), $"{what} at ({x}, {y}): got {At(x, y)}");
        }
        static bool Red(Color c) => c.R > 0.8f && c.G < 0.2f && c.B < 0.2f;
        static bool Blue(Color c) => c.B > 0.8f && c.R < 0.2f && c.G < 0.2f;
        Region("odd picture's top row", 14, 234, 96, 256, Red);
        Region("odd picture's bottom row", 14, 204, 96, 226, Blue);
        // Window rows are read bottom first: the clip's top band lies at the top of its 180 rows.
        Region("clip's top band", 10, 145, 310, 175, Red);
        Region("clip's bottom band", 10, 5, 310, 35, Blue);
    }
}
