/*
 * Turns elapsed time into a whole number of output frames and moves the clip and one-shots of each
 * registered source on by that many. Advance calls AdvanceVoice per voice, which has Fill load
 * source frames into a shared scratch buffer, resamples them and adds them to one stereo mix. With
 * a silent output only the positions move. The buffers and the carry are shared without a lock, so
 * calls must not overlap.
 */
namespace Quillon.Platform.Audio;

/// <summary>
/// Mixes every playing source once per frame, for the frame's real time, into the output.
/// Positions advance the same way with or without a sound card, so everything above behaves the same.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _sources = new();
    /// <summary>
    /// Fraction of an output frame left over by the last Advance, from 0 to below 1.
    /// </summary>
    private double _carry;
    private float[] _mix = Array.Empty<float>();
    private float[] _scratch = Array.Empty<float>();

    public AudioMixer Mixer { get; } = new();

    public IAudioOutput Output { get; private set; } = new NullAudioOutput();

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal static AudioSystem Of(Component c) => c.SceneObject.World.Host.Audio;

    /// <summary>Replaces the output (the window host installs the sound card when one opens).</summary>
    public void UseOutput(IAudioOutput output)
    {
        // The system owns its output, so the old one is disposed here. The carry restarts because
        // it counts frames at the old rate.
        Output.Dispose();
        Output = output;
        _carry = 0;
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    /// <summary>Advances every source by the given seconds and sends the mix to the output.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0 || double.IsNaN(seconds))
            return;
        var exact = seconds * Output.SampleRate + _carry;
        var frames = (int)Math.Min(exact, Output.SampleRate);
        // At 48000 Hz, 0.0101 s is 484.8: 484 frames go out and 0.8 is carried to the next call.
        // Whole frames beyond the one-second cap are dropped.
        _carry = exact - Math.Floor(exact);
        if (frames <= 0)
            return;
        var mixing = !Output.IsSilent;
        if (mixing)
        {
            if (_mix.Length < frames * 2)
                _mix = new float[frames * 2];
            Array.Clear(_mix, 0, frames * 2);
        }
        foreach (var s in _sources.ToArray())
        {
            var gain = s.Gain;
            if (s.IsPlaying && s.Clip is { IsDestroyed: false } clip)
            {
                var pos = s.Position;
                if (AdvanceVoice(ref pos, clip, s.Loop, frames, gain, mixing))
                    s.ClipEnded();
                else
                    s.Position = pos;
            }
            // The cast gives access to the source's own list, so ended shots can be removed; going
            // backwards keeps the indexes still to visit valid.
            var shots = (List<AudioSource.Voice>)s.OneShots;
            for (var i = shots.Count - 1; i >= 0; i--)
            {
                var v = shots[i];
                var pos = v.Position;
                if (v.Clip.IsDestroyed || AdvanceVoice(ref pos, v.Clip, false, frames, gain * v.Scale, mixing))
                    shots.RemoveAt(i);
                else
                    v.Position = pos;
            }
        }
        if (mixing)
            Output.Submit(_mix.AsSpan(0, frames * 2));
    }

    /// <summary>Moves a voice on by the output frames, mixing it when heard; true when a non-looping clip ended.</summary>
    private bool AdvanceVoice(ref double pos, AudioClip clip, bool loop, int outFrames, float gain, bool mixing)
    {
        var step = clip.Frequency / (double)Output.SampleRate;
        var length = clip.FrameCount;
        if (!mixing)
        {
            pos += outFrames * step;
            if (length > 0 && pos >= length)
            {
                if (!loop)
                    return true;
                pos %= length;
            }
            return false;
        }
        var ch = clip.Channels;
        var start = (long)Math.Floor(pos);
        // The two extra frames cover the fraction in pos and the right-hand neighbour for
        // interpolation: 800 output frames at 48000 Hz from a 44100 Hz clip span 735 frames, so
        // 737 are requested.
        var need = (int)Math.Ceiling(outFrames * step) + 2;
        if (_scratch.Length < need * ch)
            _scratch = new float[need * ch];
        var got = Fill(clip, start, need, loop);
        for (var i = 0; i < outFrames; i++)
        {
            var p = pos - start + i * step;
            var i0 = (int)p;
            if (i0 >= got)
                break;
            var t = (float)(p - i0);
            var i1 = Math.Min(i0 + 1, got - 1);
            float l = Lerp(_scratch[i0 * ch], _scratch[i1 * ch], t);
            // Mono goes to both sides; channels after the second are not mixed.
            float r = ch > 1 ? Lerp(_scratch[i0 * ch + 1], _scratch[i1 * ch + 1], t) : l;
            _mix[i * 2] += l * gain;
            _mix[i * 2 + 1] += r * gain;
        }
        pos += outFrames * step;
        if (length > 0 && pos >= length)
        {
            if (!loop)
                return true;
            // The remainder keeps the loop in time: 1000.5 in a 1000-frame clip goes on at 0.5.
            pos %= length;
        }
        else if (length < 0 && got < need - 2)
        {
            // a stream without a known length ends when it runs dry
            if (!loop)
                return true;
            pos = 0;
        }
        return false;
    }

    /// <summary>
    /// A looping clip wraps when a read gives 0: from frame 990 of 1000, a request for 30 reads 10,
    /// 0, then 20. The guard ends the loop if even frame 0 gives nothing.
    /// </summary>
    private int Fill(AudioClip clip, long start, int frames, bool loop)
    {
        var ch = clip.Channels;
        var got = 0;
        var at = start;
        var guard = 0;
        while (got < frames && guard++ < 8)
        {
            var n = clip.ReadFrames(at, _scratch.AsSpan(got * ch, (frames - got) * ch));
            got += n;
            at += n;
            if (n == 0)
            {
                if (!loop || clip.FrameCount <= 0)
                    break;
                at = 0;
            }
        }
        return got;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose() => Output.Dispose();
}
