/*
 * Checks NativeVideoPlayer_Engine, both directly and behind NativeVideoPlayer, without decoding
 * real video. EngineHost wraps a VideoHost, swaps its fake backends for the real engine backend
 * and makes VideoPlayer create FakeDecoder objects, which it collects in Decoders. A test puts a
 * size in a decoder's Pending, steps the host so that the backend takes the picture, then reads
 * the recorded calls. The factories are static, so an EngineHost must exist before a player is
 * loaded and be disposed afterwards.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Video;
using Quillon.Player.Video;

namespace Quillon.Player.Tests.Video;

public class EngineBackendTests
{
    /// <summary>A decoder that opens anything (or nothing) and gives the pictures a test hands it.</summary>
    private sealed class FakeDecoder : IVideoDecoder
    {
        public readonly List<string> Calls = new();
        public bool Opens = true;
        /// <summary>
        /// Size of the one picture waiting to be taken, or null for none. Taking it clears the
        /// field, so each assignment yields a single frame.
        /// </summary>
        public (int W, int H)? Pending;
        /// <summary>
        /// Starts at -1, a value no test sets, so a volume that never arrived can be told from a
        /// real one.
        /// </summary>
        public float Volume = -1;
        public long Position;

        public string? Error { get; set; }

        public bool HasNewFrame => Pending != null;

        public long Time => Position;

        public bool Open(string source, bool loop)
        {
            Calls.Add($"Open {source} {loop}");
            return Opens;
        }

        public void Play() => Calls.Add("Play");

        public void Pause() => Calls.Add("Pause");

        public void Stop() => Calls.Add("Stop");

        public void Seek(long milliseconds)
        {
            Calls.Add("Seek " + milliseconds);
            Position = milliseconds;
        }

        public void SetVolume(float volume) => Volume = volume;

        /// <summary>
        /// The caller supplies the pixel storage through the buffer function, once the size is
        /// known; with nothing pending the size is 0 by 0 and no buffer is requested.
        /// </summary>
        public bool TryTakeFrame(Func<int, int, byte[]> buffer, out int width, out int height)
        {
            (width, height) = Pending ?? (0, 0);
            if (Pending is null)
                return false;
            var px = buffer(width, height);
            // Writing the last byte makes an empty buffer throw here.
            px[^1] = 200;
            Pending = null;
            return true;
        }

        public void Dispose() => Calls.Add("Dispose");
    }

    private sealed class EngineHost : IDisposable
    {
        public readonly VideoHost V = new();
        public readonly List<FakeDecoder> Decoders = new();

        public EngineHost()
        {
            // Runs after V's constructor has installed the fake factory, so this assignment is the
            // one that holds.
            NativeVideoPlayer.State.engineFactory = () => new NativeVideoPlayer_Engine();
            VideoPlayer.Decoders = () =>
            {
                var d = new FakeDecoder();
                Decoders.Add(d);
                return d;
            };
        }

        public void Dispose()
        {
            VideoPlayer.Decoders = null!;
            V.Dispose();
        }
    }

    [Fact]
    public void Only_a_lowercase_mp4_name_plays_as_it_is_other_files_go_through_the_cache_and_other_addresses_are_refused()
    {
        using var e = new EngineHost();
        var mp4 = e.V.File("a.mp4");
        var upper = e.V.File("b.MP4", [4, 5, 6]);
        // The cache names a file by its content, so the path can be worked out from the bytes
        // before anything is loaded.
        var cached = Path.Combine(VideoCache.Folder, VideoCache.Name([4, 5, 6]) + ".mp4");
        var b = new NativeVideoPlayer_Engine();
        Assert.True(b.Load(mp4, true));
        Assert.Equal($"Open {mp4} True", e.Decoders[^1].Calls[0]);
        Assert.True(b.Load(upper, false));
        Assert.Equal($"Open {cached} False", e.Decoders[^1].Calls[0]);
        // The second load of the same bytes finds its cache file in place, so the write counter
        // must stand still.
        var writes = VideoCache.Writes;
        Assert.True(new NativeVideoPlayer_Engine().Load(upper, false));
        Assert.Equal(writes, VideoCache.Writes);
        Assert.False(new NativeVideoPlayer_Engine().Load(Path.Combine(e.V.Folder, "none.webm"), false));
        Assert.True(new NativeVideoPlayer_Engine().LoadUrl("https://example.test/a.mp4", false));
        Assert.False(new NativeVideoPlayer_Engine().LoadUrl("https://example.test/a.MP4", false));
        // The engine backend refuses raw bytes, which is why the facade takes them through a cache
        // file in the next test.
        Assert.False(b.LoadData([1], false));
    }

    [Fact]
    public void Bytes_play_from_the_cache_file_the_texture_waits_for_play_and_a_new_size_gives_a_new_texture()
    {
        using var e = new EngineHost();
        var ready = 0;
        var p = new NativeVideoPlayer();
        // Set before any player exists: the facade keeps the volume and hands it over during Load.
        NativeVideoPlayer.SetVolume(0.5f);
        Assert.True(p.Load([1, 2, 3, 4, 5], false, () => ready++));
        var backend = Assert.IsType<NativeVideoPlayer_Engine>(p.Backend);
        var d = e.Decoders.Single();
        Assert.EndsWith(".mp4 False", d.Calls[0]);
        Assert.Equal(0.5f, d.Volume);
        p.Play();
        // Two frames without a picture: the play request is held back and onReady stays uncalled.
        e.V.Step(2);
        Assert.Equal(0, ready);
        Assert.DoesNotContain("Play", d.Calls);

        d.Pending = (64, 32);
        e.V.Step();
        Assert.Equal(1, ready);
        var first = Assert.IsType<Texture2D>(p.Texture);
        Assert.Equal((64, 32, TextureFormat.RGB24), (p.Width, p.Height, first.Format));
        Assert.Contains("Play", d.Calls);

        NativeVideoPlayer? changed = null;
        p.TextureChanged += x => changed = x;
        // A picture of another size cannot go into the 64 by 32 texture, so a new one replaces it
        // and the old one is destroyed.
        d.Pending = (32, 16);
        e.V.Step();
        Assert.Same(p, changed);
        Assert.Equal((32, 16), (p.Width, p.Height));
        Assert.True(first.IsDestroyed);

        backend.Stop();
        // Stop reaches the decoder as a pause followed by a seek to 0, in that order.
        Assert.Equal(["Pause", "Seek 0"], d.Calls[^2..]);
        p.Release();
        e.V.Step(4);
        Assert.Contains("Dispose", d.Calls);
        Assert.Equal(1, ready);
    }

    [Fact]
    public void A_video_that_cannot_be_opened_logs_and_calls_on_ready_once_without_a_texture()
    {
        using var e = new EngineHost();
        using var log = Log.Capture();
        var ready = 0;
        var p = new NativeVideoPlayer();
        var file = e.V.File("bad.mp4");
        VideoPlayer.Decoders = () => new FakeDecoder { Opens = false };
        // Load still answers true when the decoder does not open; the failure only shows in the
        // following frames, through the log and onReady.
        Assert.True(p.Load(file, false, () => ready++));
        e.V.Step(3);
        Assert.Equal(1, ready);
        Assert.Null(p.Texture);
        Assert.True(log.Contains("WaitForPrepare video " + file + ": cannot be opened"));

        VideoPlayer.Decoders = () =>
        {
            var d = new FakeDecoder();
            e.Decoders.Add(d);
            return d;
        };
        var q = new NativeVideoPlayer();
        Assert.True(q.Load(file, false, () => ready++));
        e.V.Step();
        // The decoder opened but fails before its first picture. The counter is shared with the
        // first player, so one more call makes it 2.
        e.Decoders[^1].Error = "video x: broken";
        e.V.Step(3);
        Assert.Equal(2, ready);
        Assert.True(log.Contains("WaitForPrepare video x: broken"));
    }
}
