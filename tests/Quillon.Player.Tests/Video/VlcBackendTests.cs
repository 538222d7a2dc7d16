/*
 * Tests NativeVideoPlayer_VLC against a fake of the IVlcLibrary interface, and once against the
 * installed library. Load hands its callbacks to FakeLibrary, which keeps them; a test then calls
 * Negotiate to announce a size and Picture to deliver pixels, as the library would. The backend's
 * Update turns the delivered buffer into a texture, so nothing is visible before it runs. The
 * recorded call names show the order in which native objects are created and released.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Video;
using Quillon.Player.Video;

namespace Quillon.Player.Tests.Video;

public class VlcBackendTests
{
    /// <summary>A media library that records its calls and decodes on demand, on a thread of the test's choosing.</summary>
    private sealed unsafe class FakeLibrary : IVlcLibrary
    {
        public readonly List<string> Calls = new();
        public IReadOnlyList<string>? Options;
        /// <summary>
        /// Name of one function to treat as absent, or null when all are there.
        /// </summary>
        public string? Missing;
        public VlcLockCallback? Lock;
        public VlcUnlockCallback? Unlock;
        public VlcFormatCallback? Format;

        private void Call(string name)
        {
            // Throws before recording, so a missing function leaves no entry in Calls.
            if (name == Missing)
                throw new EntryPointNotFoundException(name);
            Calls.Add(name);
        }

        /// <summary>The format callback's answer for a size: (chroma, pitch, lines, buffers).</summary>
        public (string Chroma, uint Pitch, uint Lines, uint Buffers) Negotiate(uint width, uint height)
        {
            var chroma = stackalloc byte[4];
            var pitches = stackalloc uint[3];
            var lines = stackalloc uint[3];
            IntPtr opaque = 0;
            // Width and height go in by address along with room for three planes, but just the
            // first plane is read back. The result is the number of buffers, where 0 means the
            // size was refused.
            var n = Format!(&opaque, chroma, &width, &height, pitches, lines);
            return (System.Text.Encoding.ASCII.GetString(chroma, 4), pitches[0], lines[0], n);
        }

        /// <summary>One picture: lock on one thread, fill, unlock on another.</summary>
        public void Picture(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
        {
            IntPtr plane = 0;
            // Waiting on each task keeps lock, fill and unlock in order, and an exception in a
            // callback surfaces in the test. Only the plane's address is carried between the
            // steps.
            Task.Run(() =>
            {
                var planes = stackalloc IntPtr[1];
                Lock!(0, planes);
                plane = planes[0];
            }).Wait();
            var p = (byte*)plane;
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b) = colour(x, y);
                    // Three bytes per pixel with no padding between rows, matching a pitch of
                    // width * 3: in a picture 30 wide, pixel (5, 1) begins at (30 + 5) * 3 = 105.
                    var i = (y * width + x) * 3;
                    (p[i], p[i + 1], p[i + 2]) = (r, g, b);
                }
            Task.Run(() =>
            {
                var planes = stackalloc IntPtr[1];
                planes[0] = plane;
                Unlock!(0, 0, planes);
            }).Wait();
        }

        /// <summary>
        /// The instance, media and player handles are 1, 2 and 3: nonzero, so they count as
        /// created, and never dereferenced by the fake.
        /// </summary>
        public IntPtr New(IReadOnlyList<string> options)
        {
            Call("libvlc_new");
            Options = options;
            return 1;
        }

        public void Release(IntPtr instance) => Call("libvlc_release");
        public IntPtr MediaNewPath(IntPtr instance, string path)
        {
            Call("libvlc_media_new_path");
            return 2;
        }

        /// <summary>
        /// Members that throw NotSupportedException are ones these tests expect the backend not to
        /// call; a call would stop the test.
        /// </summary>
        public IntPtr MediaNewLocation(IntPtr instance, string location) => throw new NotSupportedException();
        public void MediaAddOption(IntPtr media, string option) => throw new NotSupportedException();
        public void MediaRelease(IntPtr media) => Call("libvlc_media_release");
        public int MediaParseWithOptions(IntPtr media, int flags, int timeoutMilliseconds) => throw new NotSupportedException();
        public int MediaGetParsedStatus(IntPtr media) => throw new NotSupportedException();
        public bool MediaVideoSize(IntPtr media, out int width, out int height) => throw new NotSupportedException();
        public IntPtr MediaPlayerNewFromMedia(IntPtr media)
        {
            Call("libvlc_media_player_new_from_media");
            return 3;
        }

        public void MediaPlayerRelease(IntPtr player) => Call("libvlc_media_player_release");
        public int MediaPlayerPlay(IntPtr player)
        {
            Call("libvlc_media_player_play");
            return 0;
        }

        /// <summary>
        /// The flag becomes part of the recorded text, so pausing and resuming can be told apart.
        /// </summary>
        public void MediaPlayerSetPause(IntPtr player, bool pause) => Call("libvlc_media_player_set_pause " + (pause ? 1 : 0));
        public void MediaPlayerStop(IntPtr player) => Call("libvlc_media_player_stop");
        public long MediaPlayerGetTime(IntPtr player) => 0;
        public void MediaPlayerSetTime(IntPtr player, long milliseconds) => throw new NotSupportedException();
        /// <summary>
        /// The state is fixed at Playing, so no test here reaches the end of a video or an error
        /// through it.
        /// </summary>
        public VlcState MediaPlayerGetState(IntPtr player) => VlcState.Playing;
        public int AudioSetVolume(IntPtr player, int volume)
        {
            Call("libvlc_audio_set_volume " + volume);
            return 0;
        }

        /// <summary>
        /// Keeps the callbacks so that Picture can call them later; they are missing until Load has
        /// run.
        /// </summary>
        public void VideoSetCallbacks(IntPtr player, VlcLockCallback? lockCallback, VlcUnlockCallback? unlockCallback, VlcDisplayCallback? displayCallback, IntPtr opaque)
        {
            Call("libvlc_video_set_callbacks");
            (Lock, Unlock) = (lockCallback, unlockCallback);
            // The backend passes no user pointer, and Picture accordingly calls back with 0.
            Assert.Equal(IntPtr.Zero, opaque);
        }

        public void VideoSetFormatCallbacks(IntPtr player, VlcFormatCallback? format, VlcCleanupCallback? cleanup)
        {
            Call("libvlc_video_set_format_callbacks");
            Format = format;
        }

        public string? ErrorMessage() => null;
    }

    [Theory]
    [InlineData(false, new[] { "--no-xlib", "--no-video-title-show", "--video-filter=transform{type=vflip}" })]
    [InlineData(true, new[] { "--no-xlib", "--no-video-title-show", "--video-filter=transform{type=vflip}", "--input-repeat=65545" })]
    public void The_instance_gets_the_repeat_option_only_when_looping(bool loop, string[] options)
    {
        var lib = new FakeLibrary();
        var b = new NativeVideoPlayer_VLC(() => lib);
        // Set before there is a player, so the backend has to remember it and apply it during
        // Load, as 57 on the library's scale of 100.
        b.SetVolume(0.57f);
        Assert.True(b.Load("/v.mp4", loop));
        Assert.Equal(options, lib.Options);
        // The order counts: the media is released as soon as the player holds it, and both sets of
        // callbacks are installed before playback starts, so the first picture already finds them.
        Assert.Equal(["libvlc_new", "libvlc_media_new_path", "libvlc_media_player_new_from_media", "libvlc_media_release",
            "libvlc_video_set_callbacks", "libvlc_video_set_format_callbacks", "libvlc_audio_set_volume 57", "libvlc_media_player_play"], lib.Calls);
        // The load above worked through the library handed to the constructor; the static probe is
        // separate and answers false here.
        Assert.False(NativeVideoPlayer_VLC.IsAvailable());
        Assert.Equal(0, NativeVideoPlayer_VLC.Availability);
        // Addresses and raw bytes are refused, so the facade has to find another way for them.
        Assert.False(b.LoadUrl("https://example.test/v.mp4", loop));
        Assert.False(b.LoadData([1], loop));
        b.Release();
    }

    [Fact]
    public void Pictures_from_the_decoder_thread_become_a_texture_paused_on_the_first_and_remade_at_a_new_size()
    {
        using var host = new HeadlessHost();
        var lib = new FakeLibrary();
        var b = new NativeVideoPlayer_VLC(() => lib);
        Assert.True(b.Load("/v.mp4", false));
        // Before the first picture the facade's requests do nothing here; it repeats them when the texture comes.
        var before = lib.Calls.Count;
        b.Play();
        b.Pause();
        b.Stop();
        Assert.Equal(before, lib.Calls.Count);

        // The backend asks for 24-bit pixels in a single buffer: 30 * 3 = 90 bytes per row and 20
        // rows.
        Assert.Equal(("RV24", 30u * 3, 20u, 1u), lib.Negotiate(30, 20));
        // A size has been agreed but no picture has come, so Update must not create a texture yet.
        b.Update();
        Assert.Null(b.GetTexture());
        // Row 0 is red and the rest blue, so a flipped picture or swapped channels would show in
        // the pixels read below.
        lib.Picture(30, 20, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255));
        b.Update();
        var t = Assert.IsType<Texture2D>(b.GetTexture());
        Assert.True(b.IsReady());
        Assert.Equal((30, 20, TextureFormat.RGB24), (t.Width, t.Height, t.Format));
        // The library hands rows over as they lie in the buffer (turned by its filter); the texture keeps them.
        Assert.Equal(new Color(1, 0, 0), t.GetPixel(5, 0));
        Assert.Equal(new Color(0, 0, 1), t.GetPixel(5, 19));
        // The first picture pauses the player, so the video holds there until Play is called.
        Assert.Equal("libvlc_media_player_set_pause 1", lib.Calls[^1]);

        b.Play();
        Assert.Equal("libvlc_media_player_play", lib.Calls[^1]);
        b.Pause();
        Assert.Equal("libvlc_media_player_set_pause 1", lib.Calls[^1]);

        // The size changes while the first texture is in use; the new pitch is 64 * 3 = 192.
        Assert.Equal(("RV24", 64u * 3, 48u, 1u), lib.Negotiate(64, 48));
        lib.Picture(64, 48, (_, _) => (0, 255, 0));
        b.Update();
        var t2 = Assert.IsType<Texture2D>(b.GetTexture());
        Assert.Equal((64, 48), (t2.Width, t2.Height));
        // The old texture is destroyed when its replacement is made, so a holder has to fetch the
        // new one through GetTexture.
        Assert.True(t.IsDestroyed);
        // The far corner is read because it is filled only if the whole 64 by 48 picture was
        // copied.
        Assert.Equal(new Color(0, 1, 0), t2.GetPixel(63, 47));

        // No size: no buffer, and no pictures asked for.
        Assert.Equal(0u, lib.Negotiate(0, 0).Buffers);
        // Refusing a size leaves the last good texture in place.
        b.Update();
        Assert.Same(t2, b.GetTexture());

        b.Release();
        Assert.True(t2.IsDestroyed);
        // The player is released before the instance it was made from.
        Assert.Equal(["libvlc_media_player_release", "libvlc_release"], lib.Calls[^2..]);
    }

    [Fact]
    public void A_missing_library_or_function_is_a_warning_and_a_refused_load()
    {
        using var log = Log.Capture();
        // A library that cannot be loaded makes Load answer false with a logged warning; the
        // exception does not reach the caller.
        Assert.False(new NativeVideoPlayer_VLC(() => throw new DllNotFoundException("no libvlc here")).Load("/v.mp4", false));
        Assert.True(log.Contains("NativeVideoPlayer_VLC Library not found: no libvlc here"));

        var lib = new FakeLibrary { Missing = "libvlc_video_set_format_callbacks" };
        Assert.False(new NativeVideoPlayer_VLC(() => lib).Load("/v.mp4", false));
        Assert.True(log.Contains("NativeVideoPlayer_VLC: required function not found in NativeVideoPlayer library: libvlc_video_set_format_callbacks"));
        // The function is found missing after the instance was created, so the failed load still
        // has to release that instance.
        Assert.Equal("libvlc_release", lib.Calls[^1]);

        // Goes through the real loader with a name that does not exist. Only the start of the
        // message is compared, as the rest comes from the loader.
        Assert.False(new NativeVideoPlayer_VLC(() => VlcLibrary.Open(["libnot-a-media-library.so"])).Load("/v.mp4", false));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("NativeVideoPlayer_VLC Library not found: unable to load", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_system_library_the_first_frame_arrives_soon_red_at_the_top()
    {
        using var host = new HeadlessHost();
        // Without an argument the backend opens the system's library, so this test needs it
        // installed.
        var b = new NativeVideoPlayer_VLC();
        using (Log.Capture())
            Assert.True(b.Load(SampleClips.Small, false));
        try
        {
            var clock = Stopwatch.StartNew();
            // Decoding runs in its own time, so the test polls for at most 30 seconds. Update has
            // to be called in the loop, because it is what makes the texture.
            while (!b.IsReady() && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                b.Update();
                Thread.Sleep(10);
            }
            var t = Assert.IsType<Texture2D>(b.GetTexture());
            Assert.Equal(320, t.Width);
            // Row 0 is the bottom of the texture, so the top is read at Height - 3. Staying a
            // little inside the edge avoids border rows.
            var top = t.GetPixel(160, t.Height - 3);
            var bottom = t.GetPixel(160, 2);
            // The limits are loose because decoding and colour conversion do not return exact
            // values.
            Assert.True(top.R > 0.8f && top.B < 0.2f, $"top reads {top}");
            Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, $"bottom reads {bottom}");
        }
        finally
        {
            // Runs on a failed assertion too, so the native player does not go on decoding behind
            // later tests.
            b.Release();
        }
    }
}
