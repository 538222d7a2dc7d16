namespace Quillon.Platform.Audio;

/// <summary>Plays a clip (looping or not) and one-shots over it, routed to a mixer group.</summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f;

    /// <summary>The clip Play starts; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
            Position = 0;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Linear volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public AudioMixerGroup? Output { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Play position of the clip in frames (samples per channel).</summary>
    public long TimeSamples
    {
        get => (long)Position;
        set => Position = Math.Max(0, value);
    }

    /// <summary>Play position in seconds.</summary>
    public double Time => _clip is null ? 0 : Position / _clip.Frequency;

    internal double Position { get; set; }

    internal IReadOnlyList<Voice> OneShots => _oneShots;

    /// <summary>True while the clip or any one-shot sounds.</summary>
    public bool IsSounding => IsPlaying || _oneShots.Count > 0;

    public void Play()
    {
        if (_clip is null)
            return;
        if (!IsPlaying && _clip.FrameCount > 0 && Position >= _clip.FrameCount)
            Position = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    /// <summary>Plays a clip once over whatever plays; stopping the source stops it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => _oneShots.Add(new Voice(clip, volumeScale));

    protected internal override void OnEnable() => AudioSystem.Of(this).Register(this);

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(this).Unregister(this);
    }

    internal float Gain => _volume * (Output?.EffectiveGain ?? AudioSystem.Of(this).Mixer.Master.EffectiveGain);

    internal void ClipEnded()
    {
        IsPlaying = false;
        Position = 0;
    }

    internal sealed class Voice(AudioClip clip, float scale)
    {
        public AudioClip Clip { get; } = clip;
        public float Scale { get; } = scale;
        public double Position { get; set; }
    }
}
