using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// The story engine: owns the module list, the story variables and the timeline of the running command state;
/// prepares states, jumps between states and labels, and steps the timeline once per frame.
/// The application and the modules reach it through its static operations, which act on <see cref="Instance"/>.
/// Main thread only.
/// </summary>
public sealed partial class Engine : Component
{
    // One engine and one module list per thread that runs frames, like the current host and provider,
    // so parallel hosts in tests stay apart.
    [ThreadStatic]
    private static Engine? s_instance;

    [ThreadStatic]
    private static List<IModule>? s_modules;

    [ThreadStatic]
    private static IModule[]? s_moduleSnapshot;

    [ThreadStatic]
    private static bool s_modulesLocked;

    [ThreadStatic]
    private static IUIPointerTest? s_uiPointerTest;

    private readonly HashSet<Command> _executed = new(ReferenceEqualityComparer.Instance);
    private readonly Expressions _expressions = new();
    private Dictionary<string, string> _variablesSnapshot = new(StringComparer.Ordinal);
    private bool _variablesDirty;

    private DelayedAction? _pending;
    private ResourcesList? _resources;
    private WeakReference<ResourcesProvider>? _providerRef;
    private bool _hasProviderRef;
    private Animator _animator = null!;
    private Animator? _preparedAnimator;
    private Chapter? _chapter;
    private bool _playing;
    private int _holdFrames;

    /// <summary>The first engine constructed on this thread that is still alive; every static operation acts on it.</summary>
    public static Engine? Instance => s_instance;

    /// <summary>The registered modules in the order they are offered commands and taps.</summary>
    public static IReadOnlyList<IModule> Modules => s_modules ??= new List<IModule>();

    /// <summary>True while the engine is disabled: the module list then does not change.</summary>
    public static bool ModulesLocked => s_modulesLocked;

    /// <summary>The UI layer's pointer test, installed by the application; without one no tap counts as over the UI.</summary>
    public static IUIPointerTest? UIPointerTest
    {
        get => s_uiPointerTest;
        set => s_uiPointerTest = value;
    }

    /// <summary>The chapter being played, or none.</summary>
    public Chapter? CurrentChapter => _chapter;

    /// <summary>The timeline the frames step.</summary>
    public Animator CurrentAnimator => _animator;

    /// <summary>The story variables and expressions of this engine.</summary>
    public Expressions Expressions => _expressions;

    protected override void Awake()
    {
        s_instance ??= this;
        _animator = NewAnimator();
    }

    protected override void OnDestroy()
    {
        if (_pending != null)
        {
            _pending.onPrepared = null;
            _pending = null;
        }
        _resources?.Unload();
        _resources = null;
        if (s_instance == this)
        {
            s_instance = null;
            s_modulesLocked = false;
        }
    }

    /// <summary>Forgets this thread's module list and lock (a test host that ends).</summary>
    internal static void ClearThreadState()
    {
        s_modules = null;
        s_moduleSnapshot = null;
        s_modulesLocked = false;
    }

    private Animator NewAnimator() => new(_expressions.Evaluate);

    private static Engine Require([System.Runtime.CompilerServices.CallerMemberName] string operation = "") =>
        s_instance ?? throw new InvalidOperationException(
            $"Engine.{operation}: no story engine on this thread; add an Engine component to a scene object first");

    private static IModule[] ModuleSnapshot()
    {
        if (s_moduleSnapshot == null)
            s_moduleSnapshot = s_modules?.ToArray() ?? [];
        return s_moduleSnapshot;
    }

    // ---- module registry ----

    /// <summary>
    /// Adds a module: a registered one of exactly the same type stays unless <paramref name="replace"/>;
    /// a negative order puts it in front of all others. Ignored while the engine is disabled.
    /// </summary>
    public static void RegisterModule(IModule module, bool replace = false, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (s_modulesLocked)
            return;
        var modules = s_modules ??= new List<IModule>();
        int existing = modules.FindIndex(m => m.GetType() == module.GetType());
        if (existing >= 0)
        {
            if (!replace)
                return;
            modules.RemoveAt(existing);
        }
        if (order < 0)
            modules.Insert(0, module);
        else
            modules.Add(module);
        s_moduleSnapshot = null;
    }

    /// <summary>Removes a module; ignored while the engine is disabled.</summary>
    public static void UnregisterModule(IModule module)
    {
        if (s_modulesLocked || s_modules == null)
            return;
        if (s_modules.Remove(module))
            s_moduleSnapshot = null;
    }

    /// <summary>Switches the engine and every module on or off; the module list is locked while it is off.</summary>
    public static void SetEnabled(bool enabled)
    {
        var engine = Require();
        if (!enabled)
            s_modulesLocked = true;
        engine.Enabled = enabled;
        foreach (var module in ModuleSnapshot())
        {
            try
            {
                module.SetEnabled(enabled);
            }
            catch (Exception ex)
            {
                Log.Error($"Engine: {module.GetType().Name}.SetEnabled failed: {ex}");
            }
        }
        if (enabled)
            s_modulesLocked = false;
    }

    /// <summary>Offers taps to a host function at the end of the module list, unless another extra input is registered.</summary>
    public static void RegisterExtraInput(Func<int, int, int, int, bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        UnregisterExtraInput(handler);
        RegisterModule(new ExtraInputModule(handler), replace: false, order: 0);
    }

    /// <summary>Removes the first extra input that holds an equal function.</summary>
    public static void UnregisterExtraInput(Func<int, int, int, int, bool> handler)
    {
        if (s_modules == null)
            return;
        foreach (var module in s_modules)
        {
            if (module is ExtraInputModule extra && extra.Handler.Equals(handler))
            {
                UnregisterModule(extra);
                return;
            }
        }
    }

    // ---- state queries and switches ----

    public static void SetPaused(bool paused) => Require()._playing = !paused;

    public static bool IsPaused() => s_instance is not { } e || !e._playing;

    /// <summary>True while a state is being prepared.</summary>
    public static bool IsPreparing() => s_instance?._pending != null;

    /// <summary>True while the timeline advances and no preparation is pending.</summary>
    public static bool IsPlaying() => s_instance is { } e && e._playing && e._pending == null;

    /// <summary>While playing, moves the play head to the end of the current section, firing everything on the way.</summary>
    public static bool SkipToSectionEnd()
    {
        var engine = Require();
        return engine._playing && engine._animator.SkipToSectionEnd();
    }

    /// <summary>Whether a state or command of the chapter (without one: an event of the current timeline) bears the id.</summary>
    public static bool HasLabel(string? id)
    {
        if (s_instance is not { } engine || string.IsNullOrEmpty(id))
            return false;
        if (engine._chapter == null)
            return engine._animator.HasEvent(id);
        foreach (var state in engine._chapter.states ?? [])
        {
            if (state == null)
                continue;
            if (state.id == id)
                return true;
            foreach (var command in state.commands ?? [])
            {
                if (command != null && command.id == id)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Hands the settings to every module that takes settings; nothing for none.</summary>
    public static void ApplySettings(UserSettings? settings)
    {
        if (settings == null)
            return;
        foreach (var module in ModuleSnapshot())
        {
            if (module is IUseSettingsModule target)
            {
                try
                {
                    target.ApplySettings(settings);
                }
                catch (Exception ex)
                {
                    Log.Error($"Engine: {module.GetType().Name}.ApplySettings failed: {ex}");
                }
            }
        }
    }

    /// <summary>Switches the automatic mode of every dialogue module and stores its two flags.</summary>
    public static void SetAutoMode(bool on, bool tapEndsAutoMode, bool interactionEndsAutoMode)
    {
        foreach (var module in ModuleSnapshot())
        {
            if (module is IAutoModeModule target)
                target.SetAutoMode(on, tapEndsAutoMode, interactionEndsAutoMode);
        }
    }
}
