using Quillon.Platform.Audio;

namespace Quillon.Player;

/// <summary>A one-shot channel (sound effects or voices): clips play over each other on one source.</summary>
public sealed class MultipleAudioController
{
    public MultipleAudioController(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
    }

    public AudioSource Source { get; }

    public void PlayOneShot(AudioClip clip) => Source.PlayOneShot(clip);

    /// <summary>Stops every clip of the channel.</summary>
    public void Stop() => Source.Stop();
}
