/*
 * Steps a headless host and checks how far audio sources advance and what samples the mixer
 * delivers. The first test sets no output and watches only playing state and position; the other
 * two install a RecordingOutput before playing, so that each step's mix can be inspected. Clips
 * have constant values, which makes the expected samples simple products of volumes.
 */
using Quillon.Platform.Audio;

namespace Quillon.Platform.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// The frame count is cut to a whole number before multiplying by channels, so each frame is
    /// complete: 0.05 s at 1000 Hz gives 50 mono samples.
    /// </summary>
    private static AudioClip Constant(string name, float value, double seconds, int rate = 1000, int channels = 1) =>
        new(name, channels, rate, Enumerable.Repeat(value, (int)(seconds * rate) * channels).ToArray());

    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<float> Samples = new();
        public int SampleRate => 3000;
        public bool IsSilent => false;
        /// <summary>
        /// The span cannot be stored in a field, so its samples are copied, and successive steps
        /// append to one list.
        /// </summary>
        public void Submit(ReadOnlySpan<float> stereo) => Samples.AddRange(stereo.ToArray());
        public void Dispose() { }
    }

    [Fact]
    public void SilentOutputKeepsTimeSoClipsEndAndLoopsWrap()
    {
        using var host = new HeadlessHost();
        var once = new SceneObject("sfx").AddComponent<AudioSource>();
        once.Clip = Constant("one", 0.1f, 1.0);
        once.Play();
        var loop = new SceneObject("bgm").AddComponent<AudioSource>();
        loop.Clip = Constant("loop", 0.1f, 0.5);
        loop.Loop = true;
        loop.Play();

        // Fifteen steps of 1/30 s make half a second, or 500 samples at 1000 Hz; the range allows
        // for one sample of rounding. Fifteen more reach the end of the one-second clip.
        host.Step(15);
        Assert.True(once.IsPlaying);
        Assert.InRange(once.TimeSamples, 499, 500);
        host.Step(15);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // two passes of the half-second loop: back at (about) its start
        Assert.True(loop.TimeSamples is >= 498 or <= 1, loop.TimeSamples.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void MixAppliesSourceVolumeAndGroupDecibelsAndOneShotsEnd()
    {
        using var host = new HeadlessHost();
        var output = new RecordingOutput();
        host.Audio.UseOutput(output);
        var group = host.Audio.Mixer.CreateGroup("Music");
        host.Audio.Mixer.ExposeVolume("MasterVolume", host.Audio.Mixer.Master);
        // 20 * log10(0.5) is about -6.02 dB, which halves the amplitude. A name that was not
        // exposed makes SetFloat return false.
        Assert.True(host.Audio.Mixer.SetFloat("MasterVolume", (float)(20 * Math.Log10(0.5))));
        Assert.False(host.Audio.Mixer.SetFloat("Nope", 0));

        var s = new SceneObject("music").AddComponent<AudioSource>();
        s.Output = group;
        s.Volume = 0.5f;
        s.PlayOneShot(Constant("shot", 0.8f, 0.05));
        host.Step();
        // 1/30 s at 3000 Hz is 100 stereo frames; 0.8 x 0.5 volume x 0.5 master
        Assert.Equal(200, output.Samples.Count);
        // The 100 floats taken are 50 stereo frames, the first half of the step, all within the
        // 0.05 s shot.
        Assert.All(output.Samples.Take(100), v => Assert.Equal(0.2f, v, 3));
        // Two steps last about 0.067 s, past the shot's 0.05 s, so it must be gone afterwards.
        host.Step();
        Assert.Empty(s.OneShots);
        Assert.False(s.IsSounding);
    }

    [Fact]
    public void StereoClipsKeepTheirSidesAndDisablingStops()
    {
        using var host = new HeadlessHost();
        var output = new RecordingOutput();
        host.Audio.UseOutput(output);
        // Left and right alternate, giving 1000 frames, a third of a second at 3000 Hz. One step
        // uses about 100, so the clip is still playing when the object is disabled.
        var samples = new float[2000];
        for (var i = 0; i < samples.Length; i += 2)
        {
            samples[i] = 0.25f;
            samples[i + 1] = -0.5f;
        }
        var s = new SceneObject("voice").AddComponent<AudioSource>();
        s.Clip = new AudioClip("st", 2, 3000, samples);
        s.Play();
        host.Step();
        // Indexes 10 and 11 are the left and right samples of frame 5.
        Assert.Equal(0.25f, output.Samples[10], 4);
        Assert.Equal(-0.5f, output.Samples[11], 4);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, host.Audio.Sources);
    }
}
