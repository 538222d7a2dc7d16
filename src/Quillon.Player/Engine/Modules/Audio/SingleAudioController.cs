using System.Collections;
using System.Globalization;
using Quillon.Platform;
using Quillon.Platform.Audio;

namespace Quillon.Player;

/// <summary>
/// One looping channel (ambient or music) over one source: keeps its clip running across states while they ask for it,
/// and fades in, out and across. The source's volume is the fade level cubed, which sounds even to the ear.
/// </summary>
public sealed class SingleAudioController
{
    // Shorter fades are heard as a switch.
    private const float MinFadeTime = 0.05f;

    private readonly Component _owner;
    private readonly string _channel;
    private TaskHandle? _fade;
    private bool _instant;

    /// <summary>A controller whose fade tasks run on the owner; the source is set to loop.</summary>
    public SingleAudioController(Component owner, AudioSource source, string channel)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(source);
        _owner = owner;
        _channel = channel;
        Source = source;
        Source.Loop = true;
    }

    public AudioSource Source { get; }

    /// <summary>The source plays a clip.</summary>
    public bool Playing { get; private set; }

    /// <summary>The clip stops at the next update unless it is asked for again.</summary>
    public bool StopPending { get; private set; }

    public bool FadingOut { get; private set; }

    /// <summary>Fade level 0..1; the source's volume is its cube.</summary>
    public float Level { get; private set; } = 1f;

    public bool IsFading => _fade is { IsRunning: true };

    /// <summary>The name of the clip the source holds, or none.</summary>
    public string? ClipName => Source.Clip?.Name;

    /// <summary>Plays the clip, carrying on when it is the one already playing; no clip (not loaded) stops with half the fade time.</summary>
    public void Play(AudioClip? clip, float fadeTime)
    {
        StopPending = false;
        FadingOut = false;
        StopFade();

        if (clip is null)
        {
            Stop(fadeTime * 0.5f);
            return;
        }

        AudioClip? current = Source.Clip;
        if (current is not null && string.Equals(current.Name, clip.Name, StringComparison.Ordinal))
        {
            if (!ReferenceEquals(current, clip))
            {
                // The same sound loaded again for the new state: go on from where it was.
                long position = Source.TimeSamples;
                Source.Stop();
                Playing = false;
                Source.Clip = clip;
                Source.TimeSamples = position;
            }
            if (!Playing)
            {
                Source.Play();
                Playing = true;
            }
            if (Level < 1f)
            {
                if (fadeTime < MinFadeTime)
                {
                    SetLevel(1f);
                }
                else
                {
                    StartFade(FadeIn(fadeTime), "fades in", clip.Name, fadeTime);
                }
            }
            return;
        }

        if (fadeTime < MinFadeTime)
        {
            Source.Stop();
            Source.Clip = clip;
            Source.Play();
            SetLevel(1f);
            Playing = true;
            Log.Debug($"Audio: {_channel} switches to '{clip.Name}'");
        }
        else if (Playing)
        {
            StartFade(CrossFade(clip, fadeTime), "cross-fades to", clip.Name, fadeTime);
        }
        else
        {
            Source.Clip = clip;
            SetLevel(0f);
            Source.Play();
            Playing = true;
            StartFade(FadeIn(fadeTime * 0.5f), "fades in", clip.Name, fadeTime * 0.5f);
        }
    }

    /// <summary>Stops at once below the shortest fade, else fades out and then stops.</summary>
    public void Stop(float fadeTime)
    {
        StopPending = false;
        FadingOut = false;
        StopFade();
        if (fadeTime < MinFadeTime)
        {
            if (Playing || Source.Clip is not null)
            {
                Log.Debug($"Audio: {_channel} stops '{ClipName}'");
            }
            Halt();
            return;
        }
        FadingOut = true;
        StartFade(FadeOutThenHalt(fadeTime), "fades out", ClipName, fadeTime);
    }

    /// <summary>At time 0 of every prepared state: a loop the state does not ask for again stops on the next update.</summary>
    public void SectionStart()
    {
        if (FadingOut)
        {
            return;
        }
        if (IsFading)
        {
            // The state's own play command starts the fade again from the level reached.
            StopFade();
            return;
        }
        if (Playing)
        {
            StopPending = true;
        }
    }

    /// <summary>Once per frame.</summary>
    public void Update()
    {
        if (StopPending)
        {
            Log.Debug($"Audio: {_channel} stops '{ClipName}', not asked for by the new state");
            Source.Stop();
            Playing = false;
            StopPending = false;
        }
    }

    private void Halt()
    {
        Source.Stop();
        Source.Clip = null;
        Playing = false;
    }

    private void SetLevel(float level)
    {
        Level = level;
        Source.Volume = level * level * level;
    }

    private float FrameTime() => _instant ? float.PositiveInfinity : _owner.SceneObject.World.Host.Clock.RealDeltaTime;

    private void RunToEnd(IEnumerator routine)
    {
        _instant = true;
        try
        {
            var stack = new Stack<IEnumerator>();
            stack.Push(routine);
            while (stack.Count > 0)
            {
                IEnumerator top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                }
                else if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                }
            }
        }
        finally
        {
            _instant = false;
        }
    }

    private void StartFade(IEnumerator routine, string what, string? clip, float seconds)
    {
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Audio: {_channel} {what} '{clip}' over {seconds:0.###} s"));
        if (!_owner.IsActiveAndEnabled)
        {
            // No frames run for a disabled owner: finish the fade at once.
            RunToEnd(routine);
            return;
        }
        _fade = _owner.StartTask(routine);
    }

    private void StopFade()
    {
        _fade?.Stop();
        _fade = null;
    }

    private IEnumerator FadeIn(float fadeTime)
    {
        while (Level < 1f)
        {
            float level = Level + FrameTime() / fadeTime;
            if (level >= 1f)
            {
                break;
            }
            SetLevel(level);
            yield return null;
        }
        SetLevel(1f);
        Log.Debug($"Audio: {_channel} '{ClipName}' faded in");
    }

    private IEnumerator FadeOut(float fadeTime)
    {
        while (Level > 0f)
        {
            float level = Level - FrameTime() / fadeTime;
            if (level <= 0f)
            {
                break;
            }
            SetLevel(level);
            yield return null;
        }
        SetLevel(0f);
        Log.Debug($"Audio: {_channel} '{ClipName}' faded out");
        Halt();
    }

    private IEnumerator FadeOutThenHalt(float fadeTime)
    {
        yield return FadeOut(fadeTime);
        FadingOut = false;
    }

    private IEnumerator CrossFade(AudioClip clip, float fadeTime)
    {
        yield return FadeOut(fadeTime * 0.5f);
        Source.Clip = clip;
        SetLevel(0f);
        Source.Play();
        Playing = true;
        yield return FadeIn(fadeTime * 0.5f);
    }
}
