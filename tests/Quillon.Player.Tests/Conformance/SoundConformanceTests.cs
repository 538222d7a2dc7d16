using System.Buffers.Binary;
using Quillon.Platform.Audio;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Conformance;

/// <summary>
/// Sounds made with Debian's tools, decoded by the player in memory and streamed, against the reference decoders'
/// output: frame count exactly, samples by RMS difference.
/// </summary>
public class SoundConformanceTests
{
    // uncompressed files must come out exactly; the compressed ones within the reference's 16-bit rounding
    public static TheoryData<string, int, int, double> Sounds => new()
    {
        { "mono-8k.wav", 8000, 1, 0 },
        { "stereo-44k-f32.wav", 44100, 2, 0 },
        { "surround-22k.wav", 22050, 6, 0 },
        { "stereo-11k.aiff", 11025, 2, 0 },
        { "mono-48k-24.aiff", 48000, 1, 0 },
        { "stereo-44k.ogg", 44100, 2, 1e-4 },
        { "surround-22k.ogg", 22050, 6, 1e-4 },
        { "mono-48k.ogg", 48000, 1, 1e-4 },
        // MPEG 2.5 at 8 kHz, MPEG 2 at 16 kHz (1.5 s, gapless: exactly 24,000 frames), MPEG 1 at 44.1 kHz
        { "mono-8k.mp3", 8000, 1, 1e-4 },
        { "mono-16k-1.5s.mp3", 16000, 1, 1e-4 },
        { "stereo-44k.mp3", 44100, 2, 1e-4 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_matches_the_reference_decoder(string file, int rate, int channels, double maxRms)
    {
        var bytes = File.ReadAllBytes(Path.Combine(PictureConformanceTests.Folder, "sounds", file));
        var (refRate, refChannels, expected) = Reference(file);
        Assert.Equal((rate, channels), (refRate, refChannels));

        var sound = MediaFile.DecodeSound(bytes, out var error);
        Assert.True(sound != null, error);
        Assert.Equal((rate, channels), (sound!.Frequency, sound.Channels));
        Assert.Equal(expected.Length / channels, sound.Frames);
        var rms = Rms(expected, sound.Samples);
        Assert.True(rms <= maxRms, $"{file}: RMS difference {rms:E2}");

        // streamed in uneven pieces, the same samples
        using var stream = new MemoryStream(bytes, writable: false);
        var clip = AudioDecoder.Decode(stream, LoadableSound.FormatOf(bytes), file, streaming: true);
        Assert.Equal(sound.Frames, clip.FrameCount);
        var streamed = new float[sound.Samples.Length];
        long at = 0;
        int n;
        while ((n = clip.ReadFrames(at, streamed.AsSpan((int)(at * channels), (int)Math.Min(333, clip.FrameCount - at) * channels))) > 0)
            at += n;
        Assert.Equal(sound.Frames, at);
        // the MPEG decoder's vector code rounds a little differently into buffers of other alignments
        Assert.True(MaxDifference(sound.Samples, streamed) < 1e-6, $"{file}: streamed samples differ");
        // and again from a frame in the middle, as a loop or a seek does
        var mid = clip.FrameCount / 3;
        var piece = new float[64 * channels];
        Assert.Equal(64, clip.ReadFrames(mid, piece));
        Assert.True(MaxDifference(sound.Samples.AsSpan((int)(mid * channels), piece.Length).ToArray(), piece) < 1e-6,
            $"{file}: samples after a seek differ");
        clip.Destroy();
    }

    [Fact]
    public void The_front_right_channel_of_a_surround_ogg_is_front_right()
    {
        // each channel is a sine of its own frequency: FL 200, FR 300, FC 400, LFE 90, BL 600, BR 700 Hz
        var bytes = File.ReadAllBytes(Path.Combine(PictureConformanceTests.Folder, "sounds", "surround-22k.ogg"));
        var sound = MediaFile.DecodeSound(bytes, out _)!;
        var hz = Enumerable.Range(0, 6).Select(c => Frequency(sound, c)).ToArray();
        var expected = new[] { 200, 300, 400, 90, 600, 700 };
        for (var c = 0; c < 6; c++)
            Assert.True(Math.Abs(hz[c] - expected[c]) < 20, $"channel {c}: {hz[c]:F0} Hz, expected {expected[c]} Hz");
    }

    private static double MaxDifference(float[] a, float[] b) => a.Zip(b, (x, y) => Math.Abs((double)x - y)).Max();

    private static double Frequency(MediaFile.Sound s, int channel)
    {
        var crossings = 0;
        for (long i = 1; i < s.Frames; i++)
        {
            if (s.Samples[(i - 1) * s.Channels + channel] < 0 != s.Samples[i * s.Channels + channel] < 0)
                crossings++;
        }
        return crossings / 2.0 / (s.Frames / (double)s.Frequency);
    }

    private static double Rms(float[] expected, float[] actual)
    {
        double sum = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            var d = (double)expected[i] - actual[i];
            sum += d * d;
        }
        return Math.Sqrt(sum / expected.Length);
    }

    // the stored reference: raw float32 (rate and channels from the table's file name) or a 16-bit WAV
    private static (int Rate, int Channels, float[] Samples) Reference(string file)
    {
        var dir = Path.Combine(PictureConformanceTests.Folder, "expected");
        var f32 = Path.Combine(dir, file + ".f32");
        if (File.Exists(f32))
        {
            var raw = File.ReadAllBytes(f32);
            var samples = new float[raw.Length / 4];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadSingleLittleEndian(raw.AsSpan(i * 4));
            var row = Sounds.Select(r => ((string)r[0], (int)r[1], (int)r[2])).First(r => r.Item1 == file);
            return (row.Item2, row.Item3, samples);
        }
        var wav = File.ReadAllBytes(Path.Combine(dir, file + ".wav"));
        int rate = 0, channels = 0;
        for (var at = 12; at + 8 <= wav.Length;)
        {
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at + 4));
            var id = System.Text.Encoding.ASCII.GetString(wav, at, 4);
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(at + 10));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at + 12));
            }
            else if (id == "data")
            {
                size = Math.Min(size, wav.Length - at - 8);
                var samples = new float[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at + 8 + i * 2)) / 32768f;
                return (rate, channels, samples);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{file}: reference has no data");
    }
}
