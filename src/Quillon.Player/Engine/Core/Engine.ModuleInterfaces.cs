using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player;

public sealed partial class Engine
{
    /// <summary>A part of the story engine that schedules some kinds of commands on the timeline.</summary>
    public interface IModule
    {
        /// <summary>Follows the engine being switched on or off.</summary>
        void SetEnabled(bool enabled);

        /// <summary>Adds what the state's commands need to the new resources list.</summary>
        void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources);

        /// <summary>Schedules one command; true when this module handled it.</summary>
        bool Apply(Animator animator, Command command, IResourcesListR resources);

        /// <summary>Runs at time 0 of every prepared state, twice on a fresh one: must be repeatable.</summary>
        void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources);

        /// <summary>Once per frame with the engine's frame time (0 for the two frames after a jump).</summary>
        void UpdateModule(Animator animator, float deltaTime);
    }

    /// <summary>A module that is offered taps on the story.</summary>
    public interface IInputModule
    {
        /// <summary>While any input module is busy, taps reach no module.</summary>
        bool IsBusy();

        /// <summary>A tap at pixel (x, y), origin bottom-left; true when it was taken.</summary>
        bool OnInput(int x, int y, int screenWidth, int screenHeight);
    }

    /// <summary>A module that must stop what it runs before a load or a reset.</summary>
    public interface IRequireStopModule
    {
        void Stop();
    }

    /// <summary>A module that follows changes of the story variables.</summary>
    public interface IUseVariablesModule
    {
        void VariablesChanged(IReadOnlyDictionary<string, string> variables);
    }

    /// <summary>A module that takes the user's settings.</summary>
    public interface IUseSettingsModule
    {
        void ApplySettings(UserSettings settings);
    }

    /// <summary>Something that can draw itself into a render texture (scene transitions, the in-game UI).</summary>
    public interface IRenderableToTextureModule
    {
        int GetRenderOrder();

        void RenderToTexture(RenderTexture texture);

        void SetRenderToTexture(bool enabled);
    }

    /// <summary>A module whose state can be saved and restored.</summary>
    public interface IStatefulModule
    {
        ModuleState GetState();

        void SetState(ModuleState state);
    }

    /// <summary>A module that can make a copy of itself under another scene object.</summary>
    public interface ICopyableModule
    {
        IModule Copy(SceneObject parent);
    }

    /// <summary>The base of a module's saved state.</summary>
    public abstract class ModuleState
    {
    }
}
