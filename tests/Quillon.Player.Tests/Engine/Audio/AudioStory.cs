using Quillon.Platform.Audio;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>A story harness with the audio module, tone files in the provider and a recording sound card.</summary>
public sealed class AudioStory : IDisposable
{
    public AudioStory(bool recordOutput = true)
    {
        Story = new StoryHarness(frameTime: 0.1);
        if (recordOutput)
            Story.Host.Audio.UseOutput(Output);
        Module = Story.Add<Audio>();
        foreach (var (name, seconds) in new[] { ("music/a.wav", 3.0), ("music/b.wav", 3.0), ("amb/rain.wav", 2.0), ("sfx/hit.wav", 0.5), ("vo/line.wav", 0.5) })
            Story.Provider.Files[name] = Tone(seconds);
    }

    public StoryHarness Story { get; }

    public Audio Module { get; }

    public RecordingAudioOutput Output { get; } = new();

    public SingleAudioController Music => Module.Music;

    public void Start(params Chapter.CommandState[] states) => Story.Start(Script.Chapter(states));

    /// <summary>Jumps to a state or label and runs the frames of its preparation.</summary>
    public void Jump(string id, int frames = 2)
    {
        Engine.Jump(id, true);
        Story.Step(frames);
    }

    public static Commands.Audio.PlayBGM Bgm(string id, float time, string name, float fade) =>
        new Commands.Audio.PlayBGM { name = name, fadeTime = fade }.At(time, id);

    /// <summary>A mono 16-bit WAV file of a 440 Hz tone at half scale, 8 kHz.</summary>
    public static byte[] Tone(double seconds)
    {
        const int rate = 8000;
        int frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
            w.Write((short)(Math.Sin(2 * Math.PI * 440 * i / rate) * 16000));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        Audio.VideoVolume = null;
        Story.Dispose();
    }
}

/// <summary>A sound card that keeps the loudest sample of every frame it was sent.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<float> Peaks { get; } = new();

    public int SampleRate => 8000;

    public bool IsSilent => false;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        float peak = 0;
        foreach (float s in stereo)
            peak = MathF.Max(peak, MathF.Abs(s));
        Peaks.Add(peak);
    }

    public void Dispose()
    {
    }
}
