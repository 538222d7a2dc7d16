using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// The dialogue module: turns lines, waits, choices and dialogs of a state into timeline events, drives the in-game UI
/// through <see cref="IView"/> and reaches the application through <see cref="IDelegate"/>. Registered in front of the
/// other modules so it is offered taps first.
/// </summary>
public sealed partial class Content : EngineModuleComponent,
    Engine.IInputModule,
    Engine.IUseSettingsModule,
    Engine.IUseVariablesModule,
    Engine.IRenderableToTextureModule,
    Engine.ICopyableModule,
    IAutoModeModule
{
    /// <summary>The order the module registers with: in front of the modules of order 0.</summary>
    public const int ModuleOrder = -100;

    // One view, host and scene per thread that runs frames, like the engine itself.
    [ThreadStatic]
    private static IView? s_view;

    [ThreadStatic]
    private static IDelegate? s_host;

    [ThreadStatic]
    private static IScene? s_scene;

    private readonly HashSet<Command> _aiChatsRun = new(ReferenceEqualityComparer.Instance);

    private bool _tapEndsAutoMode = true;
    private bool _interactionEndsAutoMode = true;
    private float _autoMinDelay = 2f;
    private float _autoDelayPerChar = 0.03f;
    private float _autoTimer;
    private bool _typingEnabled = true;
    private bool _resumeAutoMode;
    private bool _paused;
    private bool _textShown;
    private bool _textBoxShown;
    private bool _choicesShown;
    private int _openDialogs;
    private string? _pendingNextId;
    private string? _pendingJumpId;
    private bool _continueMarkerShown;
    private Commands.UI.Text? _currentLine;
    private string? _currentSpeaker;
    private string? _currentText;
    private bool _autoMode;
    private List<(string Key, string Value)>? _textArrowCharacters;
    private bool _arrowShown;
    private Vector2 _arrowAt;

    /// <summary>The in-game UI, set by <see cref="SetGameUI"/>.</summary>
    public static IView? View => s_view;

    /// <summary>The application, set by <see cref="SetHost"/>.</summary>
    public static IDelegate? Host => s_host;

    /// <summary>The scene the speaker arrow and AI-chat emotions reach, set by <see cref="SetScene"/>.</summary>
    public static IScene? Scene => s_scene;

    public bool AutoMode => _autoMode;

    public bool TapEndsAutoMode => _tapEndsAutoMode;

    public bool InteractionEndsAutoMode => _interactionEndsAutoMode;

    /// <summary>Seconds left before the automatic mode advances the current line.</summary>
    public float AutoTimer => _autoTimer;

    public float AutoMinDelay => _autoMinDelay;

    public float AutoDelayPerChar => _autoDelayPerChar;

    public bool TypingEnabled => _typingEnabled;

    public bool IsStoryPaused => _paused;

    public bool ChoicesShown => _choicesShown;

    public int OpenDialogs => _openDialogs;

    /// <summary>Where a jump waits for play to resume, or none.</summary>
    public string? PendingJumpId => _pendingJumpId;

    /// <summary>The in-game UI calls this when it is created, with itself.</summary>
    public static void SetGameUI(IView? view)
    {
        s_view = view;
        if (view != null)
        {
            view.ShowTextBox(false);
            view.SetContinueMarker(false);
        }
    }

    /// <summary>The application's game UI controller sets itself as the host.</summary>
    public static void SetHost(IDelegate? host) => s_host = host;

    /// <summary>The scene module (or its adapter) for speaker positions and object variables.</summary>
    public static void SetScene(IScene? scene) => s_scene = scene;

    protected override int RegistrationOrder => ModuleOrder;

    // ---- engine module ----

    public override void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        foreach (Command command in commands)
        {
            if (command is Commands.UI.Banner { image: { Length: > 0 } image })
            {
                resources.Add<LoadableTexture2D>(image);
            }
        }
        _aiChatsRun.Clear();
    }

    public override void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        _paused = false;
        _textShown = false;
        _pendingNextId = null;
        _currentSpeaker = null;
        _currentText = null;
        _currentLine = null;
        IView? view = s_view;
        if (view == null)
        {
            return;
        }
        if (_choicesShown)
        {
            view.ClearChoices();
            _choicesShown = false;
            // The choice that led here was the interaction: the automatic mode may come back now.
            ResumeAutoMode();
        }
        _openDialogs = 0;
        view.CloseDialogs();
        _pendingJumpId = null;
    }

    public override bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        if (s_view == null)
        {
            return false;
        }
        switch (command)
        {
            case Commands.UI.Text line:
                animator.AddEvent(line.id, line.startTime, _ => ShowLine(line));
                return true;
            case Commands.UI.HideText hide:
                animator.AddEvent(hide.id, hide.startTime, _ => _textShown = false);
                return true;
            case Commands.UI.WaitInput wait:
                animator.AddEvent(wait.id, wait.startTime, _ => _pendingNextId = string.IsNullOrEmpty(wait.nextID) ? null : wait.nextID);
                animator.AddSection();
                return true;
            case Commands.UI.Choice choice:
                animator.AddEvent(choice.id, choice.startTime, _ => AddChoice(choice));
                return true;
            case Commands.UI.TextArrow arrow:
                _textArrowCharacters = (arrow.characters ?? [])
                    .Where(c => c != null)
                    .Select(c => (c.Key ?? "", c.Value ?? ""))
                    .ToList();
                return true;
            default:
                return ApplyDialog(animator, command, resources);
        }
    }

    public override void UpdateModule(Animator animator, float deltaTime)
    {
        IView? view = s_view;
        bool boxVisible = _textShown && !_paused;
        if (boxVisible != _textBoxShown)
        {
            _textBoxShown = boxVisible;
            view?.ShowTextBox(boxVisible);
        }
        if (view != null && _textShown && !string.IsNullOrEmpty(_currentSpeaker))
        {
            PointTextArrow(view, _currentSpeaker, false);
        }

        if (_pendingJumpId != null && Engine.IsPlaying())
        {
            string id = _pendingJumpId;
            _pendingJumpId = null;
            Engine.Jump(id, true);
            return;
        }

        bool waiting = false;
        if (animator.RemainingTime < 0.01f)
        {
            waiting = view?.IsTextComplete() ?? true;
        }
        if (view != null && waiting != _continueMarkerShown)
        {
            _continueMarkerShown = waiting;
            view.SetContinueMarker(waiting);
        }

        if (_autoMode && !Engine.IsPaused())
        {
            // Real time: the engine's frame time is 0 for two frames after every jump.
            if (_autoTimer > 0f)
            {
                _autoTimer -= SceneObject.World.Host.Clock.RealDeltaTime;
            }
            if (_autoTimer <= 0f && waiting)
            {
                Advance();
            }
        }

        if (_paused && SceneObject.World.Host.Input.Back)
        {
            SetPaused(false);
        }
    }

    // ---- input ----

    /// <summary>The story stands still until the user acts: a shown line waiting for a tap, choices, a dialog, or the pause.</summary>
    public bool WaitsForInput => Engine.IsPlaying() && _pendingJumpId == null && (_paused || _choicesShown || _openDialogs > 0 || _continueMarkerShown);

    public bool IsBusy() => _choicesShown || _openDialogs > 0 || _pendingJumpId != null;

    public bool OnInput(int x, int y, int screenWidth, int screenHeight)
    {
        if (_autoMode && _tapEndsAutoMode)
        {
            SetAutoMode(false);
            return true;
        }
        return Advance();
    }

    /// <summary>
    /// The tap-to-advance step: unpauses, completes a line being typed, fast-forwards to the next wait,
    /// or continues past it. True when the tap was taken.
    /// </summary>
    public bool Advance()
    {
        if (Engine.IsPreparing())
        {
            return false;
        }
        if (_paused)
        {
            // The tap was spent on unpausing; it must not reach the scene as well.
            SetPaused(false);
            return true;
        }
        if (!Engine.IsPlaying() || _choicesShown || _openDialogs > 0)
        {
            return false;
        }
        bool moved = Engine.SkipToSectionEnd();
        IView? view = s_view;
        if (view != null && !view.IsTextComplete())
        {
            view.CompleteText();
            return true;
        }
        if (moved)
        {
            return true;
        }
        if (_pendingNextId == null)
        {
            return false;
        }
        string next = _pendingNextId;
        s_host?.OnInput(next);
        _pendingNextId = null;
        Engine.Jump(next, true);
        return true;
    }

    // ---- settings and variables ----

    public void ApplySettings(UserSettings settings)
    {
        s_view?.SetTextBoxOpacity(settings.textBackgroundAlpha);
        _autoMinDelay = 3f - 2f * settings.autoModeSpeed;
        _autoDelayPerChar = 0.05f - 0.04f * settings.autoModeSpeed;
        _typingEnabled = settings.textAnimation;
    }

    public void VariablesChanged(IReadOnlyDictionary<string, string> variables)
    {
        if (!_textShown || _currentLine == null)
        {
            return;
        }
        string speaker = Substitute(_currentLine.speaker);
        string text = Substitute(_currentLine.text);
        if (speaker == _currentSpeaker && text == _currentText)
        {
            return;
        }
        _currentSpeaker = speaker;
        _currentText = text;
        IView? view = s_view;
        if (view != null)
        {
            view.SetSpeech(speaker, text);
            view.CompleteText();
        }
    }

    // ---- render to texture: the view draws itself when it can ----

    public int GetRenderOrder() => 0;

    public void RenderToTexture(RenderTexture texture)
    {
        if (s_view is Engine.IRenderableToTextureModule renderable)
        {
            renderable.RenderToTexture(texture);
        }
    }

    public void SetRenderToTexture(bool enabled)
    {
        if (s_view is Engine.IRenderableToTextureModule renderable)
        {
            renderable.SetRenderToTexture(enabled);
        }
    }

    public Engine.IModule Copy(SceneObject parent) => parent.AddComponent<Content>();

    // ---- automatic mode and pausing ----

    void IAutoModeModule.SetAutoMode(bool on, bool tapEndsAutoMode, bool interactionEndsAutoMode)
    {
        _tapEndsAutoMode = tapEndsAutoMode;
        _interactionEndsAutoMode = interactionEndsAutoMode;
        SetAutoMode(on);
    }

    /// <summary>Switches the automatic mode and its indicator.</summary>
    public void SetAutoMode(bool on)
    {
        if (_autoMode == on)
        {
            return;
        }
        _autoMode = on;
        s_view?.SetAutoModeIndicator(on);
    }

    /// <summary>The text box's close button: pauses while the story plays.</summary>
    public void Pause()
    {
        if (Engine.IsPlaying())
        {
            SetPaused(true);
        }
    }

    /// <summary>Pauses or resumes the engine and tells the host.</summary>
    public void SetPaused(bool paused)
    {
        Engine.SetPaused(paused);
        s_host?.OnPause(paused);
        _paused = paused;
    }

    private void SuspendAutoMode()
    {
        if (_autoMode)
        {
            SetAutoMode(false);
            _resumeAutoMode = !_interactionEndsAutoMode;
        }
    }

    private void ResumeAutoMode()
    {
        if (!_resumeAutoMode || _choicesShown)
        {
            return;
        }
        _resumeAutoMode = false;
        if (!_interactionEndsAutoMode)
        {
            SetAutoMode(true);
        }
    }

    // ---- lines and choices ----

    private static string Substitute(string? text) => Engine.ReplaceVariableTags(text) ?? "";

    private void ShowLine(Commands.UI.Text line)
    {
        IView? view = s_view;
        if (view == null)
        {
            return;
        }
        _textShown = true;
        string speaker = Substitute(line.speaker);
        string text = Substitute(line.text);
        view.SetSpeech(speaker, text);
        PointTextArrow(view, speaker, true);

        _currentSpeaker = speaker;
        _currentText = text;
        _currentLine = line;
        view.ShowTextBox(true);
        _textBoxShown = true;

        _autoTimer = MathF.Max(_autoMinDelay, _autoDelayPerChar * text.Length);
        if (line.disableTyping || !Engine.IsPlaying() || !_typingEnabled)
        {
            view.CompleteText();
        }
    }

    // The speaker's place is read again every frame the line shows: a line reached by a load or a jump is shown
    // before the scene has run its placements at that time, and a speaker may move while talking.
    private void PointTextArrow(IView view, string speaker, bool always)
    {
        bool found = FindSpeakerPosition(speaker, out Vector2 position);
        if (!found)
        {
            position = default;
        }
        if (always || found != _arrowShown || position != _arrowAt)
        {
            view.SetTextArrow(found, position.X, position.Y);
            _arrowShown = found;
            _arrowAt = position;
        }
    }

    private bool FindSpeakerPosition(string speaker, out Vector2 position)
    {
        position = default;
        IScene? scene = s_scene;
        if (_textArrowCharacters == null || speaker.Length == 0 || scene == null)
        {
            return false;
        }
        foreach ((string key, string objectId) in _textArrowCharacters)
        {
            if (key == speaker && objectId.Length > 0 && scene.GetNodeTransform(objectId, out position, out _, true))
            {
                return true;
            }
        }
        position = default;
        return false;
    }

    private void AddChoice(Commands.UI.Choice choice)
    {
        IView? view = s_view;
        if (view == null)
        {
            return;
        }
        if (!string.IsNullOrEmpty(choice.condition) && !Engine.EvaluateCondition(choice.condition))
        {
            return;
        }
        SuspendAutoMode();
        view.AddChoice(Substitute(choice.text), choice.purchaseID ?? "", choice.label ?? "", () =>
        {
            SelectChoice(choice.id, choice.nextID, choice.purchaseID);
            ResumeAutoMode();
        });
        _choicesShown = true;
    }

    /// <summary>The user picked a choice: the host may refuse it; else the story jumps now, or when play resumes.</summary>
    public void SelectChoice(string commandId, string? nextCommandId, string? purchaseId)
    {
        // A pick while paused is kept (below) rather than dropped.
        if (Engine.IsPreparing() || string.IsNullOrEmpty(nextCommandId))
        {
            return;
        }
        if (s_host != null && !s_host.OnChoice(commandId, nextCommandId, purchaseId ?? ""))
        {
            return;
        }
        JumpWhenPlaying(nextCommandId);
    }

    // Jumps at once while playing; else keeps the target for the first update after play resumes.
    private void JumpWhenPlaying(string id)
    {
        if (Engine.IsPlaying())
        {
            Engine.Jump(id, true);
        }
        else if (!Engine.IsPreparing())
        {
            _pendingJumpId = id;
        }
    }
}
