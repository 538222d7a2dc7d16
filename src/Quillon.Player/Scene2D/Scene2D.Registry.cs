using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    // Per thread that runs frames, like the engine's module list.
    [ThreadStatic]
    private static Dictionary<Type, INodeCreator>? s_creatorTable;

    private static Dictionary<Type, INodeCreator> Creators => s_creatorTable ??= new Dictionary<Type, INodeCreator>();

    /// <summary>Registers the creator for descriptions of exactly type T; the first registration wins.</summary>
    public static void RegisterNode<T>(INodeCreator creator) where T : NodeDescription
    {
        ArgumentNullException.ThrowIfNull(creator);
        Creators.TryAdd(typeof(T), creator);
    }

    /// <summary>Removes the entry for T only when it is this creator.</summary>
    public static void UnregisterNode<T>(INodeCreator creator) where T : NodeDescription
    {
        if (Creators.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, creator))
            Creators.Remove(typeof(T));
    }

    /// <summary>The creator registered for the description's exact record type.</summary>
    public static INodeCreator? GetCreator(NodeDescription? description) =>
        description != null && Creators.TryGetValue(description.GetType(), out var c) ? c : null;

    /// <summary>
    /// Walks a description tree: interns the ids of the nodes it may show into the set and lets each node type
    /// register its assets. Types without a creator are skipped with everything below them.
    /// </summary>
    public static void CollectResources(IResourcesListW? resources, HashSet<int>? ids, NodeDescription? description, IReadOnlyDictionary<string, string> variables)
    {
        var creator = GetCreator(description);
        if (creator is null)
            return;
        ids?.Add(Node.InternId(description!.id, true));
        if (resources != null)
            creator.CollectResources(resources, description!);
        var children = creator.GetChildDescriptions(description!, variables);
        if (children is null)
            return;
        foreach (var child in children)
            CollectResources(resources, ids, child, variables);
    }

    /// <summary>
    /// Builds a description tree under a group, reusing the children that exist: the ones the variables no longer
    /// select are hidden, never destroyed. A failure ends the walk; it is logged at debug level.
    /// </summary>
    public static void BuildNode(IResourcesListR? resources, NodeDescription? description, TransformNode.Node parent, IReadOnlyDictionary<string, string> variables)
    {
        try
        {
            Build(resources, description, parent, variables);
        }
        catch (Exception e)
        {
            Log.Debug($"Scene2D: building node '{description?.id}' under '{parent.Root.Id}' stopped: {e.Message}");
        }
    }

    private static void Build(IResourcesListR? resources, NodeDescription? description, TransformNode.Node parent, IReadOnlyDictionary<string, string> variables)
    {
        var creator = GetCreator(description);
        if (creator is null)
            return;
        var node = parent.FindChild(description!.id);
        if (node != null)
        {
            node.SetVisible(true);
        }
        else
        {
            try
            {
                node = resources is null ? null : creator.Create(resources, description, parent);
            }
            catch (Exception e)
            {
                Log.Debug($"Scene2D: node '{description.id}' of object '{parent.Root.Id}' was not created: {e.Message}");
                node = null;
            }
            if (node is null)
                return;
        }
        if (node is not TransformNode.Node group)
            return;
        foreach (var child in group.Children)
            child.SetVisible(false);
        var children = creator.GetChildDescriptions(description, variables);
        if (children is null || children.Count == 0)
            return;
        foreach (var child in children)
            Build(resources, child, group, variables);
    }

    /// <summary>A tint with a saturation: 1 keeps the colour, 0 gives its opaque luminance grey.</summary>
    public static Color ApplySaturation(Color c, float s)
    {
        var grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(grey + (c.R - grey) * s, grey + (c.G - grey) * s, grey + (c.B - grey) * s, (c.A - 1f) * s + 1f);
    }

    /// <summary>
    /// Whether a world point falls inside a local rectangle of a transform (x and y only). A rectangle without area
    /// or a transform that cannot be inverted is never hit.
    /// </summary>
    public static bool HitsLocalRect(Transform transform, Bounds localBounds, Vector2 worldPoint, out Vector2 local)
    {
        local = default;
        if (!(localBounds.Extents.X > 0f) || !(localBounds.Extents.Y > 0f))
            return false;
        if (!Matrix4x4.Invert(transform.WorldMatrix, out var inverse))
            return false;
        var p = Vector3.Transform(new Vector3(worldPoint, transform.Position.Z), inverse);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            return false;
        local = new Vector2(p.X, p.Y);
        var min = localBounds.Min;
        var max = localBounds.Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }
}
