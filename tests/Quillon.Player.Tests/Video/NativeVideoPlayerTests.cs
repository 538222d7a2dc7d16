/*
 * Pins down the behaviour of the NativeVideoPlayer facade and of VideoCache: backend choice,
 * refused sources, the byte cache, held play requests, volume and release. A VideoHost supplies
 * fake backends, so a test decides when a video becomes ready and sees which calls got through.
 * The facade does its waiting work per frame, which is why assertions sit between calls to Step.
 * Its state is static, so each test starts by making its own host.
 */
using Quillon.Platform;
using Quillon.Player.Video;

namespace Quillon.Player.Tests.Video;

public class NativeVideoPlayerTests
{
    /// <summary>
    /// With both available Android wins over VLC, and the engine's player is taken when neither is
    /// there.
    /// </summary>
    [Theory]
    [InlineData(true, true, "NativeVideoPlayer: using Android implementation")]
    [InlineData(false, true, "NativeVideoPlayer: using VLC implementation")]
    [InlineData(false, false, "NativeVideoPlayer: using the engine's own video player")]
    public void The_backend_is_selected_once_with_its_log_line(bool android, bool vlc, string line)
    {
        using var v = new VideoHost(android, vlc);
        using var log = Log.Capture();
        var a = new NativeVideoPlayer();
        Assert.True(a.Load(v.File(), false, null));
        Assert.True(new NativeVideoPlayer().Load(v.File(), false, null));
        // Two players were loaded, yet one selection line may appear, since the choice is kept in
        // the static state.
        Assert.Equal(line, Assert.Single(log.Lines, l => l.Message.StartsWith("NativeVideoPlayer: using", StringComparison.Ordinal)).Message);
        Assert.Equal(!android && !vlc, NativeVideoPlayer.State.engineChosen);
    }

    [Fact]
    public void An_address_the_backend_refuses_fails_naming_it_and_calls_on_ready_once()
    {
        using var v = new VideoHost(android: true);
        var real = new NativeVideoPlayer_Android();
        // The host reports Android as available, so this factory is the one used; it puts the real
        // class in place of the fake.
        NativeVideoPlayer.State.androidFactory = () => real;
        using var log = Log.Capture();
        var ready = 0;
        var p = new NativeVideoPlayer();
        Assert.False(p.Load("https://example.test/a.mp4", false, () => ready++));
        Assert.True(log.Contains("NativeVideoPlayer: LoadUrl is not implemented by NativeVideoPlayer_Android, using fallback"));
        // onReady is called even though Load answered false, so a caller waiting on it is not left
        // hanging.
        Assert.Equal(1, ready);
        Assert.Null(p.Backend);
        // The real probe answers false here; the class was reached only because the host's own
        // check said true.
        Assert.False(NativeVideoPlayer_Android.IsAvailable());
    }

    [Fact]
    public void Paths_that_cannot_play_answer_false_and_only_a_missing_file_calls_on_ready()
    {
        using var v = new VideoHost();
        var ready = 0;
        var p = new NativeVideoPlayer();
        // An empty path returns false without the callback, whereas the missing file and the null
        // array below each call it once, taking the counter from 0 to 1 to 2.
        Assert.False(p.Load("", false, () => ready++));
        Assert.Equal(0, ready);
        Assert.False(p.Load(Path.Combine(v.Folder, "none.mp4"), false, () => ready++));
        Assert.Equal(1, ready);
        Assert.False(p.Load((byte[]?)null, false, () => ready++));
        Assert.Equal(2, ready);
        // These sources are turned down before a backend is created.
        Assert.Empty(v.Backends);
    }

    [Fact]
    public void Bytes_go_through_one_cache_file_named_by_their_hash_rewritten_only_when_its_content_differs()
    {
        using var v = new VideoHost();
        byte[] bytes = [9, 8, 7, 6];
        // The file name is the MD5 of the content as 32 lowercase hex digits.
        var name = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
        var cached = Path.Combine(VideoCache.Folder, name + ".mp4");
        using var log = Log.Capture();

        Assert.True(new NativeVideoPlayer().Load(bytes, true, null));
        Assert.True(log.Contains("NativeVideoPlayer: LoadData is not implemented by FakeBackend, using fallback"));
        // The first fake refuses the bytes, and the fallback creates a second one that gets the
        // cached path; the loop flag reaches both.
        Assert.Equal(["LoadData 4 True"], v.Backends[0].Calls);
        Assert.Equal($"Load {cached} True", Assert.Single(v.Backends[1].Calls));
        Assert.Equal(bytes, File.ReadAllBytes(cached));
        var writes = VideoCache.Writes;

        Assert.True(new NativeVideoPlayer().Load(bytes, false, null));
        Assert.Equal(writes, VideoCache.Writes);

        // Damages the cached file under its correct name, so a check of the name alone would miss
        // it. The next load must write exactly once more.
        File.WriteAllBytes(cached, [0]);
        Assert.True(new NativeVideoPlayer().Load(bytes, false, null));
        Assert.Equal(writes + 1, VideoCache.Writes);
        Assert.Equal(bytes, File.ReadAllBytes(cached));
        // No temporary file may remain once the cached clip is in place.
        Assert.Empty(Directory.GetFiles(VideoCache.Folder, "*.tmp"));
    }

    [Fact]
    public void The_cache_folder_drops_its_oldest_clips_past_its_limit()
    {
        using var v = new VideoHost();
        // Clips of 10 bytes against a limit of 25: the third makes 30 and pushes out clip 0, the
        // fourth makes 30 again and pushes out clip 1, leaving 20.
        VideoCache.Limit = 25;
        try
        {
            var paths = new List<string>();
            for (byte i = 0; i < 4; i++)
            {
                paths.Add(VideoCache.Store(Enumerable.Repeat(i, 10).ToArray()));
                // Dating each clip back after it is stored fixes the order of age; otherwise files
                // written within moments of each other could tie.
                File.SetLastWriteTimeUtc(paths[^1], new DateTime(2020, 1, 1).AddDays(i));
            }
            Assert.Equal([false, false, true, true], paths.Select(File.Exists));
        }
        finally
        {
            // The limit is static, so it is set back even when the assertion fails.
            VideoCache.Limit = 0;
        }
    }

    [Fact]
    public void Play_before_the_texture_starts_it_on_the_frame_it_arrives_and_pause_before_cancels()
    {
        using var v = new VideoHost();
        var ready = 0;
        var p = new NativeVideoPlayer();
        Assert.True(p.Load(v.File(), false, () => ready++));
        var b = v.Last;
        p.Play();
        // The backend has no texture yet, so the facade remembers the request instead of passing
        // it on.
        v.Step(2);
        Assert.Equal(0, b.Count("Play"));
        Assert.Equal(0, ready);
        b.Deliver(64, 32);
        v.Step();
        Assert.Equal(1, b.Count("Play"));
        Assert.Equal((1, 64, 32), (ready, p.Width, p.Height));
        // Already playing, so the second request is not forwarded and the count stays at 1.
        p.Play();
        Assert.Equal(1, b.Count("Play"));

        var q = new NativeVideoPlayer();
        q.Load(v.File(), false, null);
        var c = v.Last;
        q.Play();
        // Cancels the remembered play inside the facade; the backend sees neither call, even when
        // its texture comes.
        q.Pause();
        c.Deliver(8, 8);
        v.Step();
        Assert.Equal(0, c.Count("Play"));
        Assert.Equal(0, c.Count("Pause"));
        // With the texture present the request goes straight through, without waiting for a frame.
        q.Play();
        Assert.Equal(1, c.Count("Play"));
    }

    [Fact]
    public void A_player_counts_as_starting_until_its_first_picture_or_its_failure_or_its_release()
    {
        using var v = new VideoHost();
        Assert.False(NativeVideoPlayer.AnyStarting);
        // The three players get backends 0, 1 and 2 in this order; each then leaves the starting
        // state in a different way.
        var shown = new NativeVideoPlayer();
        shown.Load(v.File(), false, null);
        var failed = new NativeVideoPlayer();
        failed.Load(v.File(), false, null);
        var released = new NativeVideoPlayer();
        released.Load(v.File(), false, null);
        v.Step(3);
        Assert.True(NativeVideoPlayer.AnyStarting);
        v.Backends[0].Deliver(8, 8);
        released.Release();
        v.Step();
        // One has its picture and one is released, but the second player is still waiting, which
        // is enough to keep the flag true.
        Assert.True(NativeVideoPlayer.AnyStarting);
        // a backend whose preparation failed is ready without a picture
        v.Backends[1].Ready = true;
        v.Step();
        Assert.False(NativeVideoPlayer.AnyStarting);
    }

    [Fact]
    public void The_master_volume_reaches_every_open_player_and_later_loads()
    {
        using var v = new VideoHost();
        var a = new NativeVideoPlayer();
        var b = new NativeVideoPlayer();
        a.Load(v.File(), false, null);
        b.Load(v.File(), false, null);
        // A load passes on the current master volume, which is 1 after the host's reset.
        Assert.Equal(1f, v.Backends[0].Volume);
        NativeVideoPlayer.SetVolume(0.5f);
        Assert.Equal([0.5f, 0.5f], v.Backends.Select(x => x.Volume));
        new NativeVideoPlayer().Load(v.File(), false, null);
        Assert.Equal(0.5f, v.Last.Volume);
        b.Release();
        NativeVideoPlayer.SetVolume(0.25f);
        // The released player's backend keeps 0.5: it drops out of volume changes at once,
        // although no frame has passed to free it.
        Assert.Equal([0.25f, 0.5f, 0.25f], v.Backends.Select(x => x.Volume));
    }

    [Fact]
    public void Releasing_while_loading_calls_on_ready_once_and_frees_the_backend_on_the_fourth_frame()
    {
        using var v = new VideoHost();
        var ready = 0;
        var p = new NativeVideoPlayer();
        p.Load(v.File(), false, () => ready++);
        var b = v.Last;
        p.Play();
        p.Release();
        // Release itself makes the outstanding onReady call, and the frames stepped below must not
        // repeat it.
        Assert.Equal(1, ready);
        Assert.Equal(["Load " + Path.Combine(v.Folder, "clip.mp4") + " False", "Stop"], b.Calls);
        // The backend outlives Release by some frames: still held after three, freed on the
        // fourth, and not freed again in the five after that.
        v.Step(3);
        Assert.Equal(0, b.Count("Release"));
        v.Step();
        Assert.Equal(1, b.Count("Release"));
        v.Step(5);
        Assert.Equal(1, ready);
        Assert.Equal(1, b.Count("Release"));
        // The object named VideoPlayer in the world must go too, or released videos would pile up
        // there.
        Assert.DoesNotContain(v.Host.World.Roots, o => o.Name == "VideoPlayer" && !o.IsDestroyed);
    }

    [Fact]
    public void A_second_load_releases_the_first_video()
    {
        using var v = new VideoHost();
        var p = new NativeVideoPlayer();
        p.Load(v.File(), false, null);
        var first = v.Last;
        first.Deliver(4, 4);
        v.Step();
        // Loading again on the same player releases the earlier video by the same delayed path,
        // hence the four frames before checking.
        p.Load(v.File("b.mp4"), true, null);
        v.Step(4);
        Assert.Equal(1, first.Count("Release"));
        Assert.NotSame(first, p.Backend);
    }
}
