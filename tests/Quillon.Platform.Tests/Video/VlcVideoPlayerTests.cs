using System.Diagnostics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Video;

namespace Quillon.Platform.Tests.Video;

/// <summary>The video player over the system's media library, decoding the sample clips for real.</summary>
public class VlcVideoPlayerTests
{
    private static VideoPlayer NewPlayer(HeadlessHost host, string clip, bool loop = false, bool playOnAwake = true)
    {
        var o = new SceneObject("VideoPlayer", host.World);
        var p = o.AddComponent<VideoPlayer>();
        p.Url = clip;
        p.IsLooping = loop;
        p.PlayOnAwake = playOnAwake;
        p.AudioOutput = VideoAudioOutput.None;
        return p;
    }

    // Real frames arrive in real time, so these runs pace themselves on the wall clock. A loaded machine decodes
    // slower than real time: the bounds only end a run that never gets there, they judge no speed.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private static bool RunFor(HeadlessHost host, TimeSpan limit, Func<bool> until)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            host.Step();
            if (until())
                return true;
            Thread.Sleep(10);
        }
        return false;
    }

    private static Color Pixel(Texture2D t, float u, float v) => t.GetPixel((int)(u * (t.Width - 1)), (int)(v * (t.Height - 1)));

    [Theory]
    [InlineData(false, 320, 180)]
    [InlineData(true, 1080, 608)]
    public void The_first_picture_arrives_at_the_clip_size_with_red_at_the_top_and_stays_until_play(bool wide, int width, int height)
    {
        Assert.True(VideoPlayer.IsSupported);
        using var host = new HeadlessHost();
        var p = NewPlayer(host, wide ? SampleClips.Wide : SampleClips.Small, playOnAwake: false);
        p.Prepare();
        Assert.True(RunFor(host, Bound, () => p.IsPrepared), "no picture: " + (p.Error ?? "no error"));
        var t = p.Texture!;
        // The decoder pads its pictures to whole blocks; the texture has the clip's own size.
        Assert.Equal((width, height, TextureFormat.RGB24), (t.Width, t.Height, t.Format));
        // Rows are bottom first: the top of the picture is the last row.
        var top = Pixel(t, 0.5f, 0.95f);
        var bottom = Pixel(t, 0.5f, 0.05f);
        Assert.True(top.R > 0.8f && top.G < 0.2f && top.B < 0.2f, $"top reads {top}");
        Assert.True(bottom.B > 0.8f && bottom.R < 0.2f && bottom.G < 0.2f, $"bottom reads {bottom}");
        Assert.False(p.IsPlaying);
        // A paused picture may be drawn again, but the clock stands still.
        RunFor(host, TimeSpan.FromMilliseconds(200), () => false);
        var time = p.Time;
        RunFor(host, TimeSpan.FromMilliseconds(400), () => false);
        Assert.Equal(time, p.Time);
        // The pause is asked for once the first picture reaches the main thread; on a loaded machine the decoder
        // plays on a while before that, but nowhere near the end of the three-second clip.
        Assert.True(time < 2, $"paused at {time} s");
        p.Play();
        Assert.True(RunFor(host, Bound, () => p.Time > time + 0.3), "did not play on");
    }

    [Fact]
    public void A_looping_video_starts_over()
    {
        using var host = new HeadlessHost();
        var p = NewPlayer(host, SampleClips.Small, loop: true);
        p.Prepare();
        Assert.True(RunFor(host, Bound, () => p.IsPrepared));
        Assert.True(RunFor(host, Bound, () => p.Time > 2.0), "never neared the end");
        Assert.True(RunFor(host, Bound, () => p.Time is > 0 and < 1.0), "did not start over");
        var frames = p.FrameCount;
        Assert.True(RunFor(host, Bound, () => p.FrameCount > frames + 5));
    }

    [Fact]
    public void A_new_frame_size_gives_a_texture_of_that_size()
    {
        using var host = new HeadlessHost();
        var p = NewPlayer(host, SampleClips.Resizing);
        p.Prepare();
        Assert.True(RunFor(host, Bound, () => p.IsPrepared));
        var first = p.Texture!;
        Assert.Equal(320, first.Width);
        Assert.True(RunFor(host, Bound, () => p.Texture is { Width: 160 }), "size never changed");
        // Mid-stream the decoder's own size is taken, which may carry its padding rows.
        Assert.InRange(p.Texture!.Height, 96, 98);
        Assert.True(first.IsDestroyed);
        var top = Pixel(p.Texture, 0.5f, 0.95f);
        Assert.True(top.R > 0.8f && top.B < 0.2f, $"top reads {top}");
    }

    [Fact]
    public void A_missing_file_reports_an_error_naming_it()
    {
        using var host = new HeadlessHost();
        var p = NewPlayer(host, "/nonexistent/none.mp4");
        string? error = null;
        p.ErrorReceived += (_, m) => error = m;
        using (Log.Capture())
        {
            p.Prepare();
            Assert.True(RunFor(host, Bound, () => error != null));
        }
        Assert.Contains("none.mp4", error);
        Assert.False(p.IsPrepared);
    }
}
