/*
 * Checks LoadableSound, which decodes a sound from bytes, and StreambleSound, which can decode
 * from an open local file while it plays. Each test puts bytes in the provider's Files or a
 * location in its Paths, runs Load, then inspects value, stream and the provider's log of byte
 * loads. Byte and local file loads finish inside the Load call, while web and file addresses
 * finish only as a HeadlessHost runs frames. The static current provider is swapped for each test
 * and put back in Dispose, where the temporary folder also goes.
 */
using Quillon.Platform;
using Quillon.Platform.Audio;
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Support;

namespace Quillon.Player.Tests.Resources.Loaders;

public class SoundLoaderTests : IDisposable
{
    private readonly ResourcesProvider? _before = ResourcesProvider.provider;
    private readonly MemoryProvider _provider = new();
    private readonly TempDir _dir = new();

    public SoundLoaderTests() => ResourcesProvider.provider = _provider;

    public void Dispose()
    {
        ResourcesProvider.provider = _before;
        _dir.Dispose();
    }

    /// <summary>
    /// Asserts one completion straight after Load, which holds only because loads from the
    /// in-memory provider finish before Load returns. The clip is null when decoding fails.
    /// </summary>
    private AudioClip? LoadFromBytes<T>(string name, byte[] bytes) where T : LoadableSound, new()
    {
        _provider.Files[name] = bytes;
        var loader = new T();
        var completed = 0;
        loader.Load([name], () => completed++);
        Assert.Equal(1, completed);
        return loader.value;
    }

    /// <summary>
    /// Columns are file, sample rate, channels, and the lowest and highest accepted frame count.
    /// Frames count once per channel set: 1103 is 0.05 s at 22050 Hz (1102.5) rounded up. The mp3
    /// range reaches 4410 + 2304 = 6714. The last row has an mp3 name but wave data, so the content
    /// must decide the decoder.
    /// </summary>
    public static TheoryData<string, int, int, long, long> Decodes => new()
    {
        { "tone-8k-mono.wav", 8000, 1, 800, 800 },
        { "tone-22k-stereo-f32.wav", 22050, 2, 1103, 1103 },
        { "tone-11k-stereo.aiff", 11025, 2, 1103, 1103 },
        { "tone-16k-mono.ogg", 16000, 1, 4000, 4000 },
        // this file carries no encoder tag, so its padding to whole frames stays (tagged files are cut exactly)
        { "tone-22k-mono.mp3", 22050, 1, 4410, 4410 + 2 * 1152 },
        { "riff-named.mp3", 8000, 1, 800, 800 },
    };

    [Theory]
    [MemberData(nameof(Decodes))]
    public void Fixture_decodes_in_memory_and_streamed(string file, int rate, int channels, long minFrames, long maxFrames)
    {
        // Both loaders get the same bytes and must agree on everything except IsStreamed.
        foreach (var streaming in new[] { false, true })
        {
            var clip = streaming
                ? LoadFromBytes<StreambleSound>("sfx/" + file, Fixtures.SoundBytes(file))
                : LoadFromBytes<LoadableSound>("sfx/" + file, Fixtures.SoundBytes(file));
            Assert.NotNull(clip);
            Assert.Equal(("sfx/" + file, rate, channels, streaming), (clip.Name, clip.Frequency, clip.Channels, clip.IsStreamed));
            Assert.InRange(clip.FrameCount, minFrames, maxFrames);
            // Samples are interleaved, so room for 4096 frames takes 4096 times the channel count.
            // The 4410-frame mp3 therefore needs more than one read, which tests continuing from
            // an offset.
            var buffer = new float[clip.Channels * 4096];
            long frames = 0;
            var peak = 0f;
            int n;
            // ReadFrames takes a start frame and returns frames, not samples; zero marks the end
            // of the clip.
            while ((n = clip.ReadFrames(frames, buffer)) > 0)
            {
                for (var i = 0; i < n * channels; i++)
                    peak = Math.Max(peak, Math.Abs(buffer[i]));
                frames += n;
            }
            // Counts what was really read, so a FrameCount that disagrees with the decoded data
            // would show up here.
            Assert.InRange(frames, minFrames, maxFrames);
            // a sine of sox's default amplitude, not silence and not garbage
            Assert.InRange(peak, 0.5f, 1.01f);
            clip.Destroy();
        }
    }

    /// <summary>
    /// The last row has only three bytes, too few for a four-byte tag, and must yield Mpeg rather
    /// than an exception.
    /// </summary>
    [Theory]
    [InlineData("OggS....", AudioFormat.OggVorbis)]
    [InlineData("RIFF....", AudioFormat.Wav)]
    [InlineData("FORM....", AudioFormat.Aiff)]
    [InlineData("ID3.....", AudioFormat.Mpeg)]
    [InlineData("Ogg", AudioFormat.Mpeg)]
    public void Format_follows_the_first_four_bytes(string head, AudioFormat expected) =>
        Assert.Equal(expected, LoadableSound.FormatOf(System.Text.Encoding.ASCII.GetBytes(head)));

    /// <summary>
    /// The first case is too short for any tag. The others carry a valid RIFF, OggS or FORM tag
    /// with no usable sound behind it, so a decoder is picked and then has to fail cleanly.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9 })]
    [InlineData(new byte[] { (byte)'F', (byte)'O', (byte)'R', (byte)'M', 0, 0, 0, 4, (byte)'A', (byte)'I', (byte)'F', (byte)'F' })]
    public void Undecodable_bytes_give_no_clip(byte[] bytes)
    {
        Assert.Null(LoadFromBytes<LoadableSound>("bad", bytes));
        Assert.Null(LoadFromBytes<StreambleSound>("bad", bytes));
    }

    [Fact]
    public void Missing_resource_gives_no_clip() => Assert.Null(LoadFromBytes<LoadableSound>("none", null!));

    [Fact]
    public void Streamed_local_file_stays_open_until_unload()
    {
        var path = _dir.Combine("music.ogg");
        File.Copy(Fixtures.Sound("tone-16k-mono.ogg"), path);
        // Only a path is registered and no bytes, so the clip can come from nowhere but the opened
        // file; the empty Loads at the end confirms it.
        _provider.Paths["bgm/music.ogg"] = path;
        var loader = new StreambleSound();
        loader.Load(["bgm/music.ogg"], () => { });
        Assert.NotNull(loader.value);
        Assert.True(loader.value.IsStreamed);
        Assert.Equal("bgm/music.ogg", loader.value.Name);
        // Stream and clip are copied to locals because Unload clears both fields, and their closed
        // state is checked afterwards.
        var stream = loader.stream;
        Assert.NotNull(stream);
        // The handle must stay open after Load, since ReadFrames still takes its data from the
        // file.
        Assert.Equal(1, Fixtures.OpenHandles(path));
        Assert.True(loader.value.ReadFrames(0, new float[512]) > 0);
        var clip = loader.value;
        loader.Unload();
        Assert.True(clip.IsDestroyed);
        Assert.Null(loader.value);
        Assert.Null(loader.stream);
        Assert.False(stream.CanRead);
        Assert.Equal(0, Fixtures.OpenHandles(path));
        Assert.Empty(_provider.Loads);
    }

    [Theory]
    [InlineData("three-bytes.ogg")]
    [InlineData("garbage.ogg")]
    public void Short_or_broken_streamed_file_gives_none_and_closes_it(string file)
    {
        var path = _dir.Combine(file);
        // An OggS tag followed by 200 zero bytes passes the format check and fails only in the
        // decoder, after the file has been opened.
        if (file == "garbage.ogg")
            File.WriteAllBytes(path, [.. "OggS"u8, .. new byte[200]]);
        else
            File.Copy(Fixtures.Sound(file), path);
        _provider.Paths["s"] = path;
        var loader = new StreambleSound();
        var completed = 0;
        loader.Load(["s"], () => completed++);
        Assert.Equal(1, completed);
        Assert.Null(loader.value);
        Assert.Null(loader.stream);
        // With no clip to own the file, the loader itself has to close it; a leaked handle would
        // be counted here.
        Assert.Equal(0, Fixtures.OpenHandles(path));
    }

    [Fact]
    public void Non_streamed_loader_reads_bytes_even_when_a_local_path_exists()
    {
        var path = _dir.Combine("v.wav");
        File.Copy(Fixtures.Sound("tone-8k-mono.wav"), path);
        // The same sound is offered as a path and as bytes. LoadableSound must take the bytes, so
        // Loads lists the name and no stream is kept.
        _provider.Paths["voice"] = path;
        _provider.Files["voice"] = Fixtures.SoundBytes("tone-8k-mono.wav");
        var loader = new LoadableSound();
        loader.Load(["voice"], () => { });
        Assert.NotNull(loader.value);
        Assert.False(loader.value.IsStreamed);
        Assert.Null(loader.stream);
        Assert.Equal(["voice"], _provider.Loads);
    }

    [Fact]
    public void Web_address_is_fetched_and_its_type_follows_the_extension()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackServer.Start();
        server.Serve("/a/voice.wav", Fixtures.SoundBytes("tone-8k-mono.wav"));
        // This address has no extension to go by, yet the Ogg data must still decode, at its own
        // 16000 Hz.
        server.Serve("/a/music", Fixtures.SoundBytes("tone-16k-mono.ogg"));
        // wave bytes behind an .mp3 address are decoded as MPEG and fail
        server.Serve("/a/wrong.mp3", Fixtures.SoundBytes("tone-8k-mono.wav"));
        var results = new Dictionary<string, AudioClip?>();
        foreach (var (name, path) in new[] { ("v", "/a/voice.wav"), ("m", "/a/music"), ("w", "/a/wrong.mp3"), ("missing", "/a/none.wav") })
        {
            _provider.Paths[name] = server.Url(path);
            var loader = new StreambleSound();
            loader.Load([name], () => results[name] = loader.value);
        }
        // Nothing may complete before the host runs frames, because web loads are asynchronous.
        Assert.Empty(results);
        Assert.True(host.RunUntilWithIo(() => results.Count == 4, TimeSpan.FromSeconds(20)));
        // A fetched clip is named after its address, not the resource name "v", and is not
        // streamed even though StreambleSound loaded it.
        Assert.Equal(server.Url("/a/voice.wav"), results["v"]!.Name);
        Assert.Equal((8000, false), (results["v"]!.Frequency, results["v"]!.IsStreamed));
        Assert.Equal(16000, results["m"]!.Frequency);
        Assert.Null(results["w"]);
        Assert.Null(results["missing"]);
    }

    [Fact]
    public void Bare_path_is_loaded_as_a_file_address()
    {
        using var host = new HeadlessHost();
        AudioClip? clip = null;
        var done = false;
        LoadableSound.LoadByWebRequest(Fixtures.Sound("tone-11k-stereo.aiff"), c => (clip, done) = (c, true));
        Assert.True(host.RunUntilWithIo(() => done, TimeSpan.FromSeconds(20)));
        Assert.NotNull(clip);
        Assert.Equal("file://" + Fixtures.Sound("tone-11k-stereo.aiff"), clip.Name);
        Assert.Equal(1103, clip.FrameCount);
    }
}
