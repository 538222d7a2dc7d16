using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>Base of every node instance; the base operations do nothing.</summary>
    public abstract class Node
    {
        [ThreadStatic]
        private static Dictionary<string, int>? s_internedTable;

        private static Dictionary<string, int> Interned => s_internedTable ??= new Dictionary<string, int>(StringComparer.Ordinal);

        /// <summary>The interned integer of the description id the node was created from.</summary>
        public readonly int internedId;

        protected Node(string? id)
        {
            Id = id ?? "";
            internedId = InternId(id, true);
        }

        /// <summary>The description id, kept for messages.</summary>
        public string Id { get; }

        /// <summary>How many ids are interned now.</summary>
        public static int InternedCount => Interned.Count;

        /// <summary>
        /// The integer of an id: -1 for an empty id, and for an unknown one unless add is set, which assigns the next integer.
        /// </summary>
        public static int InternId(string? id, bool add)
        {
            if (string.IsNullOrEmpty(id))
                return -1;
            if (Interned.TryGetValue(id, out var n))
                return n;
            if (!add)
                return -1;
            n = Interned.Count;
            Interned[id] = n;
            return n;
        }

        internal static void ClearInternedIds() => Interned.Clear();

        /// <summary>Places the node at depth z (its local z).</summary>
        public virtual void SetDepth(float z)
        {
        }

        public virtual void SetVisible(bool visible)
        {
        }

        /// <summary>Tints the parts of the node drawn on the named layer.</summary>
        public virtual void SetLayerColor(string layer, Color colour, float saturation)
        {
        }

        /// <summary>Drives the named animation: t in 0..1 scrubs, -1 starts it.</summary>
        public virtual void Animate(string name, float t)
        {
        }

        public virtual void SetVariables(IReadOnlyDictionary<string, string> variables)
        {
        }

        /// <summary>World-space box of the node; false when it has none.</summary>
        public virtual bool TryGetBounds(out Bounds bounds)
        {
            bounds = default;
            return false;
        }

        public virtual bool HitTest(Vector2 worldPoint) => false;

        /// <summary>Names of the layers the node draws on, or none.</summary>
        public virtual IReadOnlyList<string>? GetLayers() => null;

        public virtual void Update(float dt)
        {
        }

        /// <summary>Releases everything the node created.</summary>
        public virtual void Destroy()
        {
        }

        public override string ToString() => $"{GetType().Name}({Id})";
    }
}
