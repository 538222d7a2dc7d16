using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes;

/// <summary>
/// The DragonBones variants node type: whenever the story variables change, shows per slot the first display
/// whose conditions hold (or hides the slot) and starts the first animation whose conditions hold.
/// </summary>
public class DragonbonesVariantsNode : DragonbonesHelperNodeType<DragonbonesVariantsNode.Description>
{
    protected override Scene2D.Node? Create(IResourcesListR resources, Description d, TransformNode.Node parent) => new Node(d, parent);

    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        public string? dragonbonesID;

        /// <summary>Slot name to display name to its conditions, tried in stored order.</summary>
        public Dictionary<string, Dictionary<string, Conditions>>? slots;

        /// <summary>Animation name to its conditions, tried in stored order.</summary>
        public Dictionary<string, Conditions>? animations;
    }

    /// <summary>Holds when every condition holds (so an empty list always holds).</summary>
    [BinaryRecord]
    public class Conditions
    {
        public List<Condition>? conditions;

        public bool Holds(IReadOnlyDictionary<string, string> variables) => conditions is null || conditions.All(c => c is null || c.Holds(variables));
    }

    /// <summary>A story variable's value is one of the accepted ones; negative inverts it (and then holds for a missing variable).</summary>
    [BinaryRecord]
    public class Condition
    {
        public bool negative;
        public string? name;
        public SortedSet<string>? values;

        public bool Holds(IReadOnlyDictionary<string, string> variables)
        {
            var match = name != null && variables.TryGetValue(name, out var v) && values != null && values.Contains(v);
            return match ^ negative;
        }
    }

    public class Node : TargetingNode
    {
        protected DragonbonesNode.Node? target;

        public Node(Description description, TransformNode.Node parent)
            : base(description, parent)
        {
        }

        public DragonbonesNode.Node? Target => target ??= Find(root, description.dragonbonesID);

        public override void SetVariables(IReadOnlyDictionary<string, string> variables)
        {
            if (Target is not { } t)
                return;
            if (description.slots != null)
            {
                foreach (var (slot, displays) in description.slots)
                {
                    string? chosen = null;
                    if (displays != null)
                    {
                        foreach (var (display, conditions) in displays)
                        {
                            if (conditions is null || conditions.Holds(variables))
                            {
                                chosen = display;
                                break;
                            }
                        }
                    }
                    t.SetSlotDisplay(slot, chosen);
                }
            }
            if (description.animations != null)
            {
                foreach (var (animation, conditions) in description.animations)
                {
                    if (conditions is null || conditions.Holds(variables))
                    {
                        t.Animate(animation, -1);
                        break;
                    }
                }
            }
        }
    }
}
