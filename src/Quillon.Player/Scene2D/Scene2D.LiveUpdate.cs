/*
 * Brings a running scene in line with changed descriptions. LiveUpdateDescriptions pairs the
 * current description of each object in _objects with its successor and lets PartialUpdate walk
 * both trees side by side, writing new values straight into the built nodes. Objects for which
 * that returns false are queued, their assets are added to the list in _lastResources, and the
 * load callback rebuilds them under their existing root nodes. Finish is the common exit for the
 * in-place, rebuilt and failed cases.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Platform;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;

namespace Quillon.Player;

public partial class Scene2D
{
    /// <summary>
    /// Descriptions hold data in public fields such as id, which the serializer skips unless
    /// IncludeFields is set, so differences in them would go unnoticed. The named literals let NaN
    /// and infinities be written instead of throwing.
    /// </summary>
    private static readonly JsonSerializerOptions s_compareOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Applies a new description table to the objects on stage: changes that existing nodes can take are applied in
    /// place, the other objects are rebuilt after their assets are loaded, with the engine paused meanwhile.
    /// onDone runs at the end, also after a failure.
    /// </summary>
    private void LiveUpdateDescriptions(Action? onDone)
    {
        var wasPlaying = false;
        var finished = false;
        void Finish()
        {
            // If onDone throws inside the try below, the catch calls Finish again; the flag then
            // stops a second resume and a second onDone.
            if (finished)
                return;
            finished = true;
            if (wasPlaying)
                Engine.SetPaused(false);
            onDone?.Invoke();
        }

        try
        {
            var queued = new List<(ObjectInstance Object, NodeDescription Description)>();
            foreach (var o in _objects!.Values)
            {
                // One-off objects such as particles and videos have no description and are left as
                // they are.
                if (o.description is null || GetDescription(o.description.id) is not { } next)
                    continue;
                // A false result may come after some nodes were already changed. That does no
                // harm, because the queued object is rebuilt whole.
                if (PartialUpdate(o.root.FindChild(next.id), o.description, next))
                    o.description = next;
                else
                    queued.Add((o, next));
            }
            if (queued.Count == 0)
            {
                Finish();
                return;
            }
            // Remembered so that Finish resumes the engine only if it was playing before.
            wasPlaying = Engine.IsPlaying();
            if (wasPlaying)
                Engine.SetPaused(true);

            if (_lastResources is not ResourcesList list)
                throw new InvalidOperationException("no resource list of a scheduled state to load the changed objects with");
            foreach (var (o, next) in queued)
            {
                // Variables build up command by command, and assets are collected after each step.
                // With commands a=1 then b=2, the passes see no variables, then a=1, then a=1 with
                // b=2.
                var variables = new Dictionary<string, string>(StringComparer.Ordinal);
                CollectResources(list, null, next, variables);
                foreach (var vars in o.variableCommands)
                {
                    foreach (var (k, v) in vars.variables ?? new Dictionary<string, string>())
                        variables[k] = v;
                    CollectResources(list, null, next, variables);
                }
            }
            list.Load(() =>
            {
                // The outer catch cannot see an exception from a callback that runs after this
                // method has returned, so the callback handles its own.
                try
                {
                    foreach (var (o, next) in queued)
                    {
                        o.description = next;
                        // Visibility is read before Destroy and put back afterwards. Depths and
                        // colours come after BuildNode because they are set on the new nodes.
                        var visible = o.Visible;
                        o.Destroy();
                        o.Show(visible);
                        BuildNode(list, next, o.root, o.variables);
                        UpdateZORder(o.root, _objectZSpacing);
                        ApplyObjectColors(o);
                    }
                }
                catch (Exception e)
                {
                    Log.Debug($"Scene2D: live update rebuild failed: {e.Message}");
                }
                finally
                {
                    Finish();
                }
            });
        }
        catch (Exception e)
        {
            Log.Debug($"Scene2D: live update failed: {e.Message}");
            Finish();
        }
    }

    /// <summary>
    /// Applies a changed description to the nodes built from the old one where that needs no rebuild; true when it
    /// did (or nothing was needed), false when the object must be rebuilt.
    /// </summary>
    public static bool PartialUpdate(Node? node, NodeDescription? old, NodeDescription? next)
    {
        if (next is null || old is null || old.id != next.id)
            return false;
        if (old.GetType() != next.GetType())
            return false;
        switch (next)
        {
            case TransformNode.Description ng:
            {
                var og = (TransformNode.Description)old;
                // A null list and an empty one both count zero, so the null test is what tells
                // them apart.
                if ((og.children is null) != (ng.children is null) || (og.children?.Count ?? 0) != (ng.children?.Count ?? 0))
                    return false;
                var group = node as TransformNode.Node;
                if (group != null)
                {
                    if (group.X != ng.x)
                        group.X = ng.x;
                    if (group.Y != ng.y)
                        group.Y = ng.y;
                    if (group.Scale != ng.scale)
                        group.Scale = ng.scale;
                }
                // Children are matched by index, so reordering forces a rebuild: going from a, b
                // to b, a compares b with a at index 0, and the ids differ.
                for (var i = 0; i < (ng.children?.Count ?? 0); i++)
                {
                    var child = ng.children![i];
                    if (!PartialUpdate(group?.FindChild(child?.id), og.children![i], child))
                        return false;
                }
                return true;
            }
            case VariantsNode.Description nv:
            {
                var ov = (VariantsNode.Description)old;
                if (ov.name != nv.name || (ov.values is null) != (nv.values is null) || (ov.values?.Count ?? 0) != (nv.values?.Count ?? 0))
                    return false;
                if (nv.values is null)
                    return true;
                // a variants node is built as a group; its chosen child sits right under it
                var group = node as TransformNode.Node;
                // With equal counts, finding each new key in the old table proves that both have
                // the same keys. A child that is not built has a null node, and then only its
                // descriptions are compared.
                foreach (var (key, child) in nv.values)
                {
                    if (!ov.values!.TryGetValue(key, out var oldChild) || !PartialUpdate(group?.FindChild(child?.id), oldChild, child))
                        return false;
                }
                return true;
            }
            case AnchorNode.Description na:
            {
                var oa = (AnchorNode.Description)old;
                if (oa.layer != na.layer)
                    return false;
                if (node is AnchorNode.Node anchor)
                {
                    if (anchor.X != na.x)
                        anchor.X = na.x;
                    if (anchor.Y != na.y)
                        anchor.Y = na.y;
                    if (anchor.Scale != na.scale)
                        anchor.Scale = na.scale;
                }
                return true;
            }
            default:
                // Passing the runtime type includes the fields of the derived description. The
                // node is not touched here, so a single differing value means a rebuild.
                return JsonSerializer.Serialize(old, old.GetType(), s_compareOptions) == JsonSerializer.Serialize(next, next.GetType(), s_compareOptions);
        }
    }
}
