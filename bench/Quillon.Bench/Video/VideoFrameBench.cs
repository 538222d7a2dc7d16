using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Video;

namespace Quillon.Bench.Video;

/// <summary>
/// Main-thread cost of one video frame of the 1080x608 sample clip (samples/video/clip_1080.mp4): taking the
/// decoded picture out of the decoder's buffer into the texture and uploading it to the graphics device. The
/// decoding itself runs on the media library's threads. Each iteration waits for a fresh picture, then measures
/// one frame of object updates (in which the player takes the picture) and the upload; nothing is drawn. Needs a display (Xvfb will do); compare the mean against the 4 ms target.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 10, iterationCount: 90, invocationCount: 1)]
[MemoryDiagnoser]
public class VideoFrameBench
{
    private RaylibHost _host = null!;
    private VideoPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new RaylibHost(540, 960, "video bench", hidden: true);
        _host.MakeCurrent();
        _player = new SceneObject("VideoPlayer").AddComponent<VideoPlayer>();
        _player.Url = FindClip();
        _player.IsLooping = true;
        _player.AudioOutput = VideoAudioOutput.None;
        _player.Prepare();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!_player.IsPrepared)
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(5))
                throw new InvalidOperationException("the clip gave no picture within 5 s: " + (_player.Error ?? "no error"));
            _host.RunFrame(1.0 / 30);
            Thread.Sleep(5);
        }
        _host.Backend.Upload(_player.Texture!);
        // Frames here run the object updates (the player takes its picture) without drawing the window.
        _host.Renderer = null;
    }

    [IterationSetup]
    public void WaitForPicture()
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!_player.HasNewFrame && wait.ElapsedMilliseconds < 500)
            Thread.Sleep(1);
    }

    [Benchmark]
    public long TakeAndUpload()
    {
        _host.RunFrame(1.0 / 30);
        _host.Backend.Upload(_player.Texture!);
        return _player.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    internal static string FindClip()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "samples", "video", "clip_1080.mp4");
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException("samples/video/clip_1080.mp4 not found above " + AppContext.BaseDirectory);
    }
}
