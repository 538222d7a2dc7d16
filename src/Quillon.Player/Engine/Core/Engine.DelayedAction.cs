using Quillon.Player.Resources;

namespace Quillon.Player;

public sealed partial class Engine
{
    /// <summary>A preparation in progress: what runs when its resources have loaded.</summary>
    public sealed class DelayedAction
    {
        /// <summary>Takes the new timeline; cleared to cancel the preparation.</summary>
        public Action<Animator>? onPrepared;

        public Action? onReady;

        /// <summary>The resources list being loaded for the new state.</summary>
        public ResourcesList? resources;

        /// <summary>The chapter state being prepared; none for loose commands.</summary>
        public string? stateId;

        /// <summary>Step the new timeline by 0 before <see cref="onReady"/> rather than after.</summary>
        public bool stepBeforeReady;
    }
}
