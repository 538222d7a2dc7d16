using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// The module of quick-time events: while one runs it counts presses each frame, and when it is over it
/// sends the story to its success or its failure target.
/// </summary>
public sealed partial class QTE : EngineModuleComponent
{
    private IQte? _current;
    private string? _successId;
    private string? _failId;

    protected override int RegistrationOrder => -100;

    /// <summary>The running quick-time event, or none.</summary>
    public IQte? Current => _current;

    public override void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        foreach (var command in commands)
        {
            if (command is Commands.QTE.Rythm { frames: { } frames })
            {
                foreach (var frame in frames)
                    resources.Add<LoadableTexture2D>(frame);
            }
        }
    }

    public override void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        _current = null;
        _successId = null;
        _failId = null;
    }

    public override bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        switch (command)
        {
            case Commands.QTE.Count count:
                animator.AddEvent(count.id, count.startTime, _ => Run(new Count(count.count, count.time), count.nextID, count.failID));
                animator.AddSection();
                return true;
            case Commands.QTE.Rythm rythm:
                animator.AddEvent(rythm.id, rythm.startTime, _ => Run(new Rythm(), rythm.nextID, rythm.failID));
                animator.AddSection();
                return true;
            default:
                return false;
        }
    }

    private void Run(IQte runner, string? successId, string? failId)
    {
        // Passed on the way to a saved position: the event was already played out before the save.
        if (Engine.IsCatchingUp)
            return;
        _current = runner;
        _successId = successId;
        _failId = failId;
    }

    public override void UpdateModule(Animator animator, float deltaTime)
    {
        if (_current == null)
            return;
        var host = SceneObject.World.Host;
        var input = host.Input;
        Vector2 p = input.PointerPosition;
        bool pressed = (input.PointerPressed && p.X >= 0 && p.X < host.ScreenWidth && p.Y >= 0 && p.Y < host.ScreenHeight)
            || input.WasPressed(Key.Space);
        _current.Update(deltaTime, pressed);
        if (!_current.IsFinished())
            return;

        bool succeeded = _current.Succeeded();
        Log.Info($"finished! {(succeeded ? "True" : "False")}");
        string? target = succeeded ? _successId : _failId;
        // The jump is issued once: repeating it every frame would hold the timeline at a target in this state.
        _current = null;
        if (!string.IsNullOrEmpty(target))
            Engine.Jump(target, true);
    }
}
