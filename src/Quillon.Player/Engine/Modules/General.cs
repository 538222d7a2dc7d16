using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>The module of the flow commands: jumps, statements and conditional jumps.</summary>
public sealed class General : EngineModuleComponent
{
    public override bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        switch (command)
        {
            case Commands.Jump jump:
                animator.AddEvent(jump.id, jump.startTime, _ =>
                {
                    if (Engine.IsPlaying())
                        JumpTo(jump, jump.nextID);
                });
                // The timeline stops after the jump point.
                animator.AddSection();
                return true;

            case Commands.Expression expression:
                animator.AddEvent(expression.id, expression.startTime, _ =>
                {
                    if (Engine.IsPlaying())
                        Engine.ExecuteOnce(expression, expression.expression);
                });
                return true;

            case Commands.Condition condition:
                animator.AddEvent(condition.id, condition.startTime, _ =>
                {
                    if (Engine.IsPlaying())
                        JumpTo(condition, Engine.EvaluateCondition(condition.condition) ? condition.nextID : condition.elseID);
                });
                animator.AddSection();
                return true;

            default:
                return false;
        }
    }

    private static void JumpTo(Command command, string? target)
    {
        // Kept as stored scripts expect (back to the first state, or the start without a chapter), but never silently.
        if (target == null)
            Log.Warning($"Engine: {command.GetType().Name} '{command.id}' has no target; going back to the start");
        Engine.Jump(target, true);
    }
}
