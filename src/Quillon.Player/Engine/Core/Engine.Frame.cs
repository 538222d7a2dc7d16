/*
 * Runs one frame in a fixed order: step the timeline, announce changed variables, offer a tap to
 * the modules, then update them. Variable changes made by the timeline are thus announced in the
 * same frame, those made by taps or module updates in the next. The loops walk a snapshot array,
 * so modules can be registered or removed meanwhile. An exception from a module call is logged and
 * does not end the frame.
 */
using System.Numerics;
using Quillon.Platform;

namespace Quillon.Player;

public sealed partial class Engine
{
    protected override void Update()
    {
        var host = SceneObject.World.Host;
        float t = host.Clock.DeltaTime;
        if (_holdFrames > 0)
        {
            // The frames right after a jump only settle the new position.
            t = 0f;
            _holdFrames--;
        }

        if (_playing)
        {
            var stepped = _animator;
            stepped.Step(t);
            // If the step replaced _animator, the new timeline gets a zero-length step, so it has
            // been stepped before modules see it.
            if (_animator != stepped)
                _animator.Step(0f);
        }

        AnnounceVariables();
        DispatchInput(host);

        foreach (var module in ModuleSnapshot())
        {
            try
            {
                module.UpdateModule(_animator, t);
            }
            catch (Exception ex)
            {
                Log.Error($"Engine: {module.GetType().Name}.UpdateModule failed: {ex}");
            }
        }
    }

    private void AnnounceVariables()
    {
        if (!_variablesDirty)
            return;
        // Cleared before the handlers run, so an edit made inside VariablesChanged is checked next
        // frame.
        _variablesDirty = false;
        var variables = _expressions.Variables;
        if (SameVariables(variables, _variablesSnapshot))
            return;
        // A copy is needed because the live dictionary is edited in place and would otherwise be
        // compared with itself.
        _variablesSnapshot = new Dictionary<string, string>(variables, StringComparer.Ordinal);
        foreach (var module in ModuleSnapshot())
        {
            if (module is IUseVariablesModule target)
            {
                try
                {
                    target.VariablesChanged(variables);
                }
                catch (Exception ex)
                {
                    Log.Error($"Engine: {module.GetType().Name}.VariablesChanged failed: {ex}");
                }
            }
        }
    }

    private static bool SameVariables(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count)
            return false;
        // With equal counts, finding each key of a in b is enough.
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || !string.Equals(value, other, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    private static void DispatchInput(Host host)
    {
        var input = host.Input;
        if (!input.PointerPressed)
            return;
        Vector2 p = input.PointerPosition;
        int width = host.ScreenWidth, height = host.ScreenHeight;
        // Written as a negated range so that NaN coordinates are rejected too.
        if (!(p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height))
            return;
        if (s_uiPointerTest?.IsPointerOverUI(p) == true)
            return;

        var modules = ModuleSnapshot();
        // A separate first pass lets a busy module late in the list block earlier ones.
        foreach (var module in modules)
        {
            if (module is IInputModule target && SafeIsBusy(module, target))
                return;
        }
        foreach (var module in modules)
        {
            if (module is not IInputModule target)
                continue;
            try
            {
                if (target.OnInput((int)p.X, (int)p.Y, width, height))
                    return;
            }
            catch (Exception ex)
            {
                Log.Error($"Engine: {module.GetType().Name}.OnInput failed: {ex}");
            }
        }
    }

    private static bool SafeIsBusy(IModule module, IInputModule target)
    {
        try
        {
            return target.IsBusy();
        }
        catch (Exception ex)
        {
            Log.Error($"Engine: {module.GetType().Name}.IsBusy failed: {ex}");
            // A failing module counts as not busy, so it cannot block taps for the rest.
            return false;
        }
    }
}
