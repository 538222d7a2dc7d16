using Quillon.Player.Resources;

namespace Quillon.Player;

public sealed partial class Engine
{
    /// <summary>A module that only offers taps to a function of the application.</summary>
    public sealed class ExtraInputModule : IModule, IInputModule
    {
        public ExtraInputModule(Func<int, int, int, int, bool> handler)
        {
            Handler = handler ?? throw new ArgumentNullException(nameof(handler));
        }

        /// <summary>Takes x, y, screen width and height; true when the tap was taken.</summary>
        public Func<int, int, int, int, bool> Handler { get; }

        public void SetEnabled(bool enabled)
        {
        }

        public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
        {
        }

        public bool Apply(Animator animator, Command command, IResourcesListR resources) => false;

        public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
        {
        }

        public void UpdateModule(Animator animator, float deltaTime)
        {
        }

        public bool IsBusy() => false;

        public bool OnInput(int x, int y, int screenWidth, int screenHeight) => Handler(x, y, screenWidth, screenHeight);
    }
}
