using Quillon.Platform;
using Quillon.Platform.Audio;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// The sound of a story: an ambient loop and a music loop that carry on across states asking for them, with fades,
/// and one-shot sound effects and voices. Sets the master volume on the mixer from the user's settings.
/// </summary>
public sealed class Audio : EngineModuleComponent,
    Engine.IUseSettingsModule,
    Engine.IRequireStopModule
{
    /// <summary>The mixer parameter the master volume is exposed under.</summary>
    public const string MasterVolumeParameter = "MasterVolume";

    // The smallest positive single: a volume of 0 becomes a very low level rather than minus infinity.
    private const float MinVolume = 1.401298e-45f;

    [ThreadStatic]
    private static Action<float>? s_videoVolume;

    private readonly HashSet<Command> _playedOnce = new(ReferenceEqualityComparer.Instance);

    // What the scene would give the component: four sources, the mixer and its exposed volume parameter.
    private AudioSource _ambientAudioSource = null!;
    private AudioSource _bgmAudioSource = null!;
    private AudioSource _sfxAudioSource = null!;
    private AudioSource _voiceAudioSource = null!;
    private AudioMixer _mixer = null!;
    private string _mixerMaster = MasterVolumeParameter;

    /// <summary>Sets the shared volume (0..1) of every video player; by default the video facade's master volume.</summary>
    public static Action<float>? VideoVolume
    {
        get => s_videoVolume ?? Video.NativeVideoPlayer.SetVolume;
        set => s_videoVolume = value;
    }

    public SingleAudioController Ambient { get; private set; } = null!;

    public SingleAudioController Music { get; private set; } = null!;

    public MultipleAudioController Effects { get; private set; } = null!;

    public MultipleAudioController Voices { get; private set; } = null!;

    public AudioMixer Mixer => _mixer;

    public string MixerMaster => _mixerMaster;

    protected override void Awake()
    {
        _mixer = SceneObject.World.Host.Audio.Mixer;
        _mixer.ExposeVolume(_mixerMaster, _mixer.Master);
        _ambientAudioSource = NewSource("Ambient");
        _bgmAudioSource = NewSource("BGM");
        _sfxAudioSource = NewSource("SFX");
        _voiceAudioSource = NewSource("Voice");

        Ambient = new SingleAudioController(this, _ambientAudioSource, "ambient");
        Music = new SingleAudioController(this, _bgmAudioSource, "music");
        Effects = new MultipleAudioController(_sfxAudioSource);
        Voices = new MultipleAudioController(_voiceAudioSource);
    }

    private AudioSource NewSource(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(SceneObject);
        return child.AddComponent<AudioSource>();
    }

    public override void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        _playedOnce.Clear();
        foreach (Command command in commands)
        {
            switch (command)
            {
                case Commands.Audio.PlayBGM or Commands.Audio.PlayAmbient when ((Commands.Audio.PlayCommand)command).name is { Length: > 0 } name:
                    resources.Add<StreambleSound>(name);
                    break;
                case Commands.Audio.PlaySFX or Commands.Audio.PlayVoice when ((Commands.Audio.PlayCommand)command).name is { Length: > 0 } name:
                    resources.Add<LoadableSound>(name);
                    break;
            }
        }
        // A loop that goes on into the new state must stay loaded.
        foreach (string? playing in new[] { Ambient.ClipName, Music.ClipName })
        {
            if (!string.IsNullOrEmpty(playing))
            {
                resources.Add<StreambleSound>(playing);
            }
        }
    }

    public override void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        Ambient.SectionStart();
        Music.SectionStart();
    }

    public override bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        Action<float>? action = command switch
        {
            Commands.Audio.PlayAmbient play => _ => Ambient.Play(Clip(resources, play.name), play.fadeTime),
            Commands.Audio.StopAmbient stop => _ => Ambient.Stop(stop.fadeTime),
            Commands.Audio.PlayBGM play => _ => Music.Play(Clip(resources, play.name), play.fadeTime),
            Commands.Audio.StopBGM stop => _ => Music.Stop(stop.fadeTime),
            Commands.Audio.PlaySFX play => lateness => OneShot(play, Effects, Clip(resources, play.name), lateness),
            Commands.Audio.PlayVoice play => lateness => OneShot(play, Voices, Clip(resources, play.name), lateness),
            Commands.Audio.StopAllSFX stop => _ => Once(stop, Effects.Stop),
            Commands.Audio.StopAllVoices stop => _ => Once(stop, Voices.Stop),
            _ => null,
        };
        if (action == null)
        {
            return false;
        }
        animator.AddEvent(command.id, command.startTime, action);
        return true;
    }

    public override void UpdateModule(Animator animator, float deltaTime)
    {
        Ambient.Update();
        Music.Update();
    }

    public void ApplySettings(UserSettings settings)
    {
        float volume = Math.Clamp(settings.mainVolume, MinVolume, 1f);
        _mixer.SetFloat(_mixerMaster, 20f * MathF.Log10(volume));
        VideoVolume?.Invoke(settings.mainVolume);
    }

    public void Stop()
    {
        _playedOnce.Clear();
        Ambient.Stop(0f);
        Music.Stop(0f);
        Effects.Stop();
        Voices.Stop();
    }

    private static AudioClip? Clip(IResourcesListR resources, string? name) =>
        string.IsNullOrEmpty(name) ? null : resources.Get<AudioClip>(name);

    // Jumping back over a one-shot in the same state does not repeat it.
    private void Once(Command command, Action action)
    {
        if (_playedOnce.Add(command))
        {
            action();
        }
    }

    private void OneShot(Command command, MultipleAudioController channel, AudioClip? clip, float lateness)
    {
        Once(command, () =>
        {
            // A sound whose time was skipped past its end stays silent.
            if (clip != null && lateness < clip.Length)
            {
                channel.PlayOneShot(clip);
            }
        });
    }
}
