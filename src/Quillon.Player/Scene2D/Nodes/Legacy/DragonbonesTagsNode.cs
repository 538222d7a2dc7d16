/*
 * Applies a tag list to the slots of a DragonBones node in the same object. Create builds a Node
 * from a Description, and that node acts while it is built and again when SetVisible(true) is
 * called. A showing finds the target first, then parses the tag text afresh with ParseTags and
 * goes through the target's slots; only a target found by id is kept between showings. For the
 * first showing to have an effect, the target must already be in the tree.
 */
using Quillon.Player.Resources;

namespace Quillon.Player.Scene2DNodes.Legacy;

/// <summary>
/// The legacy tags node type: when shown, picks slot displays of a DragonBones node by matching display names
/// against a comma-separated tag list ("key:value,value,key2:value").
/// </summary>
public class DragonbonesTagsNode : DragonbonesHelperNodeType<DragonbonesTagsNode.Description>
{
    public const string DefaultKey = "tag";

    protected override Scene2D.Node? Create(IResourcesListR resources, Description d, TransformNode.Node parent) => new Node(d, parent);

    [BinaryRecord]
    public class Description : Scene2D.NodeDescription
    {
        /// <summary>None means the first DragonBones node of the object.</summary>
        public string? dragonbonesID;
        public string? tags;
        public SortedSet<string>? ignoreSlots;
    }

    /// <summary>The tag map of a tag text: keys in order of first appearance with their values.</summary>
    public static List<(string Key, List<string> Values)> ParseTags(string? tags)
    {
        var map = new List<(string Key, List<string> Values)>();
        if (string.IsNullOrEmpty(tags))
            return map;
        // The key carries over from part to part until a new one is given: "a,hat:b,c" yields tag
        // with [a] and hat with [b, c].
        var key = DefaultKey;
        foreach (var part in tags.Split(','))
        {
            if (part.Length == 0)
                continue;
            var colon = part.IndexOf(':');
            if (colon == 0)
                continue;
            var value = part;
            if (colon > 0)
            {
                key = part[..colon];
                value = part[(colon + 1)..];
                // The key is entered even when no value follows, so "hat:" yields hat with an
                // empty list, which SetVisible turns into an emptied slot.
                Entry(map, key);
            }
            if (value.Length > 0)
                Entry(map, key).Add(value);
        }
        return map;
    }

    private static List<string> Entry(List<(string Key, List<string> Values)> map, string key)
    {
        foreach (var (k, v) in map)
        {
            if (k == key)
                return v;
        }
        var list = new List<string>();
        map.Add((key, list));
        return list;
    }

    public class Node : TargetingNode
    {
        protected DragonbonesNode.Node? target;

        public Node(Description description, TransformNode.Node parent)
            : base(description, parent)
        {
            SetVisible(true);
        }

        /// <summary>The named DragonBones node (kept once found), or the first one of the object, searched each time.</summary>
        public DragonbonesNode.Node? Target =>
            string.IsNullOrEmpty(description.dragonbonesID) ? First(root) : target ??= Find(root, description.dragonbonesID);

        /// <summary>
        /// Searches depth first in child order, so a match inside an earlier group wins over a
        /// later sibling.
        /// </summary>
        private static DragonbonesNode.Node? First(TransformNode.Node group)
        {
            foreach (var c in group.Children)
            {
                if (c is DragonbonesNode.Node d)
                    return d;
                if (c is TransformNode.Node g && First(g) is { } hit)
                    return hit;
            }
            return null;
        }

        public override void SetVisible(bool visible)
        {
            // Hiding undoes nothing: the slots keep the displays chosen by the last showing.
            if (!visible || Target is not { } t || string.IsNullOrEmpty(description.tags))
                return;
            var map = ParseTags(description.tags);
            foreach (var (slot, displays) in t.DisplayNames)
            {
                if (description.ignoreSlots?.Contains(slot) == true)
                    continue;
                foreach (var (key, values) in map)
                {
                    if (!slot.StartsWith(key, StringComparison.Ordinal))
                        continue;
                    // The slot is emptied first, so a matching key without a matching display
                    // leaves it blank. If several keys are prefixes of one slot name, the last in
                    // the map decides.
                    t.SetSlotDisplay(slot, null);
                    if (values.Count > 0 && displays.FirstOrDefault(d => values.Any(v => d.Contains(v, StringComparison.Ordinal))) is { } display)
                        t.SetSlotDisplay(slot, display);
                }
            }
        }
    }
}
