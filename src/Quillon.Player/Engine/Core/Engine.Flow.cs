using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

public sealed partial class Engine
{
    // The saved command a resume replays the way to, while that replay runs, and whether its event was reached.
    private Animator.AnimationEvent? _replayTarget;
    private bool _replayReachedTarget;

    /// <summary>True while a resume replays the events before its saved command: they must not run statements or jump.</summary>
    internal bool IsReplayingWay => _replayTarget != null && !_replayReachedTarget;

    /// <summary>True while a resume replays the events before its saved command.</summary>
    internal static bool IsCatchingUp => s_instance?.IsReplayingWay == true;

    /// <summary>Resets the engine, gives the chapter's choices their ids and makes it current; then onReady.</summary>
    public static void SetChapter(Chapter? chapter, Action? onReady)
    {
        var engine = Require();
        if (chapter != null)
            AssignChoiceIds(chapter);
        Reset();
        engine._chapter = chapter;
        onReady?.Invoke();
    }

    /// <summary>Starts the state with that id, else the state holding the command with that id and plays up to it; none starts the first state.</summary>
    public static void Load(string? id, Action? onReady)
    {
        var engine = Require();
        if (!string.IsNullOrEmpty(id) && engine.FindState(id) != null)
            Load(id, null, onReady);
        else
            Load(null, id, onReady);
    }

    /// <summary>Starts a state, and with a command id replays the way to that command, as after a restore of saved progress.</summary>
    public static void Load(string? stateId, string? commandId, Action? onReady)
    {
        var engine = Require();
        // A load replaces whatever was being prepared: the caller asked for this state, not that one.
        engine.CancelPending();
        StopModules();
        if (engine._chapter == null)
        {
            onReady?.Invoke();
            return;
        }
        if (string.IsNullOrEmpty(stateId) && string.IsNullOrEmpty(commandId))
        {
            engine.JumpTo(null, true, true, onReady);
            return;
        }
        if (string.IsNullOrEmpty(stateId))
        {
            stateId = engine.FindStateOfCommand(commandId!)?.id;
            if (stateId == null)
            {
                onReady?.Invoke();
                return;
            }
        }
        if (string.IsNullOrEmpty(commandId))
        {
            engine.JumpTo(stateId, true, true, onReady);
            return;
        }
        DelayedAction? action = null;
        action = engine.JumpTo(stateId, true, false, () =>
        {
            // A superseded load only reports back; its replay would move the next state's play head.
            if (action?.onPrepared != null || action == null)
                engine.ReplayTo(commandId);
            onReady?.Invoke();
        });
    }

    /// <summary>Jumps to a state (prepared first) or a label of the prepared commands; while a preparation is pending only onReady runs.</summary>
    public static void Jump(string? id, bool play, Action? onReady = null)
    {
        var engine = Require();
        if (engine._pending != null)
        {
            onReady?.Invoke();
            return;
        }
        if (engine.IsReplayingWay)
        {
            // Jumps of events on the way to a saved command already happened before the save.
            onReady?.Invoke();
            return;
        }
        engine.JumpTo(id, play, false, onReady);
    }

    /// <summary>Prepares a loose command list outside any chapter; its timeline runs once a label of it is jumped to.</summary>
    public static void SetCommands(IReadOnlyList<Command?>? commands, Action? onReady)
    {
        var engine = Require();
        if (engine._pending != null)
        {
            onReady?.Invoke();
            return;
        }
        engine._chapter = null;
        engine.Prepare(commands, null, new DelayedAction
        {
            onPrepared = timeline => engine._preparedAnimator = timeline,
            onReady = onReady,
        });
    }

    /// <summary>Stops the modules, drops the pending preparation, the chapter and the story variables, and runs every module's Begin once on nothing.</summary>
    public static void Reset()
    {
        var engine = Require();
        StopModules();
        engine.CancelPending();
        engine._chapter = null;
        engine._expressions.Variables.Clear();
        engine._animator = engine.NewAnimator();
        engine._preparedAnimator = null;
        engine._playing = false;
        engine.Prepare([], null, new DelayedAction
        {
            onPrepared = timeline =>
            {
                engine._animator = timeline;
                timeline.Jump(null, false);
                engine._animator = engine.NewAnimator();
            },
        });
    }

    private static void StopModules()
    {
        foreach (var module in ModuleSnapshot())
        {
            if (module is IRequireStopModule stoppable)
            {
                try
                {
                    stoppable.Stop();
                }
                catch (Exception ex)
                {
                    Log.Error($"Engine: {module.GetType().Name}.Stop failed: {ex}");
                }
            }
        }
    }

    private void CancelPending()
    {
        if (_pending == null)
            return;
        _pending.onPrepared = null;
        _pending = null;
    }

    private Chapter.CommandState? FindState(string? id)
    {
        foreach (var state in _chapter?.states ?? [])
        {
            if (state != null && (id == null || state.id == id))
                return state;
        }
        return null;
    }

    private Chapter.CommandState? FindStateOfCommand(string commandId)
    {
        foreach (var state in _chapter?.states ?? [])
        {
            foreach (var command in state?.commands ?? [])
            {
                if (command != null && command.id == commandId)
                    return state;
            }
        }
        return null;
    }

    // The jump: a state of the chapter is prepared; anything else is a label of the prepared timeline.
    // Gives the preparation's action, or none for a label jump.
    private DelayedAction? JumpTo(string? id, bool play, bool stepBeforeReady, Action? onReady)
    {
        _playing = play;
        var state = _chapter != null ? FindState(id) : null;
        if (state != null)
        {
            _animator.Clear();
            string? nextStateId = null;
            var states = _chapter!.states!;
            int at = Array.IndexOf(states, state);
            for (int i = at + 1; i < states.Length; i++)
            {
                if (states[i] != null)
                {
                    nextStateId = states[i].id;
                    break;
                }
            }
            var action = new DelayedAction
            {
                onPrepared = timeline =>
                {
                    _executed.Clear();
                    _animator = timeline;
                    _preparedAnimator = timeline;
                    // Fires only the Begin event; the step by 0 that follows fires everything at 0, Begin again.
                    timeline.Jump(null, false);
                    _holdFrames = 2;
                },
                onReady = onReady,
                stepBeforeReady = stepBeforeReady,
            };
            action.stateId = state.id;
            Prepare(state.commands, nextStateId, action);
            return action;
        }

        if (_animator != _preparedAnimator)
            _animator.Clear();
        if (_preparedAnimator != null)
        {
            _animator = _preparedAnimator;
            _animator.Jump(id, play);
        }
        _holdFrames = 2;
        onReady?.Invoke();
        return null;
    }

    // Resuming at a saved command fires every event on the way, as the story had played them; statements
    // on the way are marked as run and their jumps dropped, since the saved variables hold their effect.
    // From the saved command on, events act as usual.
    private void ReplayTo(string commandId)
    {
        var timeline = _preparedAnimator;
        if (timeline == null || _pending != null)
            return;
        Animator.AnimationEvent? target = null;
        int targetSection = -1;
        for (int s = 0; s < timeline.Sections.Count && target == null; s++)
        {
            foreach (var e in timeline.Sections[s].Events)
            {
                if (e.Id == commandId)
                {
                    target = e;
                    targetSection = s;
                    break;
                }
            }
        }
        if (target == null)
        {
            Log.Warning($"Engine: saved command '{commandId}' is not in the prepared state; playing from its start");
            return;
        }

        _replayTarget = target;
        _replayReachedTarget = false;
        timeline.BeforeEvent = e =>
        {
            if (ReferenceEquals(e, target))
                _replayReachedTarget = true;
        };
        try
        {
            JumpTo(commandId, true, false, null);
            // A label ahead in the section being played is left to playing; the way must still be replayed now.
            if (_animator == timeline && timeline.CurrentSection == targetSection && timeline.PlayHead < target.Time && !_replayReachedTarget)
                timeline.Step((target.Time - timeline.PlayHead + 0.5f) * 0.001f);
        }
        finally
        {
            timeline.BeforeEvent = null;
            _replayTarget = null;
            _replayReachedTarget = false;
        }
    }

    private void Prepare(IReadOnlyList<Command?>? commands, string? nextStateId, DelayedAction action)
    {
        _pending = action;
        Command[] expanded = MetaCommands.Expand(commands, nextStateId) ?? [];
        var list = new ResourcesList();
        var timeline = NewAnimator();
        action.resources = list;
        var modules = ModuleSnapshot();
        foreach (var module in modules)
        {
            try
            {
                module.PrepareResources(expanded, list);
            }
            catch (Exception ex)
            {
                Log.Error($"Engine: {module.GetType().Name}.PrepareResources failed: {ex}");
            }
        }

        ResourcesList? previous = null;
        var provider = ResourcesProvider.provider;
        if (_resources != null && _hasProviderRef && SameProvider(provider))
        {
            list.Merge(_resources, keepRetained: true);
            previous = _resources;
        }
        else
        {
            _providerRef = provider == null ? null : new WeakReference<ResourcesProvider>(provider);
            _hasProviderRef = true;
            _resources?.Unload();
            _resources = null;
        }

        try
        {
            list.Load(() => Complete(action, expanded, list, timeline, previous));
        }
        catch (Exception ex)
        {
            // A loader that throws must not leave the story waiting on a preparation that never ends.
            var chapterId = _chapter?.id ?? "(no chapter)";
            var message = $"Engine: preparing chapter '{chapterId}' (state '{action.stateId ?? "(loose commands)"}') failed: {ex.Message}";
            Log.Error(message + Environment.NewLine + ex);
            // The half-loaded list may share entries with the state on screen, so it is left to the next reset.
            if (_pending == action)
                _pending = null;
            action.onPrepared = null;
            PreparationFailed?.Invoke(chapterId, message);
        }
    }

    /// <summary>
    /// Called with the chapter id and a message when a state's resources could not be prepared; the
    /// application offers a retry. Without a handler the failure is only logged.
    /// </summary>
    public static Action<string, string>? PreparationFailed
    {
        get => s_preparationFailed;
        set => s_preparationFailed = value;
    }

    [ThreadStatic]
    private static Action<string, string>? s_preparationFailed;

    private bool SameProvider(ResourcesProvider? provider)
    {
        if (_providerRef == null)
            return provider == null;
        return _providerRef.TryGetTarget(out var target) && ReferenceEquals(target, provider);
    }

    private void Complete(DelayedAction action, Command[] commands, ResourcesList list, Animator timeline, ResourcesList? previous)
    {
        if (action.onPrepared != null)
        {
            var modules = ModuleSnapshot();
            timeline.AddEvent(null, 0f, _ =>
            {
                foreach (var module in ModuleSnapshot())
                {
                    try
                    {
                        module.Begin(timeline, commands, list);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Engine: {module.GetType().Name}.Begin failed: {ex}");
                    }
                }
            });
            foreach (var command in commands)
            {
                bool handled = false;
                foreach (var module in modules)
                {
                    try
                    {
                        handled |= module.Apply(timeline, command, list);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Engine: {module.GetType().Name}.Apply of {command.GetType().Name} '{command.id}' failed: {ex}");
                    }
                }
                // What no module runs still marks its place, so it can be jumped to.
                if (!handled && !string.IsNullOrEmpty(command.id))
                    timeline.AddEvent(command.id, command.startTime, static _ => { });
            }
            action.onPrepared(timeline);
            _resources = list;
        }
        else
        {
            list.Unload();
        }
        if (_pending == action)
            _pending = null;
        previous?.Unload();

        if (action.stepBeforeReady && _animator == timeline)
            timeline.Step(0f);
        action.onReady?.Invoke();
        if (!action.stepBeforeReady && _animator == timeline)
            timeline.Step(0f);
    }
}
