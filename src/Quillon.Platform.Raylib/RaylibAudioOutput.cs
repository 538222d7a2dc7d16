using Quillon.Platform.Audio;
using RL = Raylib_cs.Raylib;

namespace Quillon.Platform.Raylib;

/// <summary>The sound card through the window library: mixed frames queue up and feed its stream buffers.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int Rate = 48000;
    private const int BufferFrames = 2048;
    // About a quarter second: more is latency, less underruns when a frame is slow.
    private const int MaxQueuedFrames = Rate / 4;

    private readonly Raylib_cs.AudioStream _stream;
    private readonly Queue<float> _queue = new();
    private readonly float[] _buffer = new float[BufferFrames * 2];

    private RaylibAudioOutput(Raylib_cs.AudioStream stream) => _stream = stream;

    /// <summary>Opens the sound card, or returns null (with one warning) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (!AnySoundServiceOrCard())
        {
            // nothing could play a clip's sound either: the media library need not decode it or look for a card
            Video.VlcVideoDecoder.WithoutSound = true;
            Log.Warning("no audio device found: sound is off, timing goes on as if it played");
            return null;
        }
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                Log.Warning("no audio device opened: sound is off, timing goes on as if it played");
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = RL.LoadAudioStream(Rate, 32, 2);
            RL.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("no audio device opened (" + e.Message + "): sound is off");
            return null;
        }
    }

    // Probing with no card at all fills the terminal with the sound library's complaints; look first.
    private static bool AnySoundServiceOrCard()
    {
        try
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
                return true;
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return true;
        }
    }

    public int SampleRate => Rate;

    public bool IsSilent => false;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        foreach (var v in stereo)
            _queue.Enqueue(v);
        while (_queue.Count > MaxQueuedFrames * 2)
            _queue.Dequeue();
        while (RL.IsAudioStreamProcessed(_stream))
        {
            var n = Math.Min(_queue.Count, _buffer.Length);
            for (var i = 0; i < n; i++)
                _buffer[i] = _queue.Dequeue();
            Array.Clear(_buffer, n, _buffer.Length - n);
            fixed (float* p = _buffer)
                RL.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
