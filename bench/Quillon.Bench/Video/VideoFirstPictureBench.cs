using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillon.Platform;
using Quillon.Platform.Video;

namespace Quillon.Bench.Video;

/// <summary>
/// Time from asking for the 1080x608 sample clip (samples/video/clip_1080.mp4) to its first picture in a texture,
/// with frames stepped as a headless host does while it waits. Compare the mean against the 2 s target; the video
/// tests only bound this generously, since a loaded machine decodes slower.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class VideoFirstPictureBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.MakeCurrent();
    }

    [Benchmark]
    public int FirstPicture()
    {
        var holder = new SceneObject("VideoPlayer", _host.World);
        var player = holder.AddComponent<VideoPlayer>();
        player.Url = VideoFrameBench.FindClip();
        player.AudioOutput = VideoAudioOutput.None;
        player.PlayOnAwake = false;
        player.Prepare();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!player.IsPrepared)
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(30))
                throw new InvalidOperationException("the clip gave no picture within 30 s: " + (player.Error ?? "no error"));
            _host.Step();
            Thread.Sleep(1);
        }
        var width = player.Texture!.Width;
        player.Stop();
        SceneObject.Destroy(holder);
        _host.Step();
        return width;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
