/*
 * Replays a state's commands to work out which objects it puts on stage and which nodes they may
 * show. PrepareObjects walks the commands in order into one record per object id, with
 * CollectResources filling the node ids and, when a list is given, the assets. PrepareResources
 * runs that walk for the assets alone; Begin runs it without a list and brings the live object
 * table in line with the records. Begin does nothing until layers, descriptions and the camera
 * node exist.
 */
using Quillon.Player.Resources;

namespace Quillon.Player;

public partial class Scene2D
{
    private static readonly IReadOnlyDictionary<string, string> s_noVariables = new Dictionary<string, string>();

    /// <summary>
    /// The objects a state shows, by id, with every node any of its variable settings may show; none without
    /// layers or descriptions. Assets are collected into the list when one is given.
    /// </summary>
    public Dictionary<string, PrepareObject>? PrepareObjects(IReadOnlyList<Command> commands, IResourcesListW? resources)
    {
        var result = new Dictionary<string, PrepareObject>(StringComparer.Ordinal);
        foreach (var command in commands)
        {
            switch (command)
            {
                case Commands.Scene2D.AddObject add:
                {
                    // Reached only on an add command, so a list without one gives an empty result
                    // rather than null.
                    if (_layerDescriptions is null || _descriptions is null)
                        return null;
                    if (string.IsNullOrEmpty(add.objectID))
                        break;
                    var description = GetDescription(add.descriptionID);
                    // An id without a description still gets a record, so Begin keeps or creates
                    // its object.
                    var record = new PrepareObject(description ?? new MissingNodeDescription(add.descriptionID));
                    // A second add of the same id starts afresh: variables, node ids and commands
                    // gathered so far are dropped.
                    result[add.objectID] = record;
                    if (description != null)
                        CollectResources(resources, record.nodeIds, description, record.variables);
                    break;
                }
                case Commands.Scene2D.SetObjectVars vars:
                {
                    // Variables set before the object's add command are ignored.
                    if (vars.objectID is null || !result.TryGetValue(vars.objectID, out var record))
                        break;
                    foreach (var (k, v) in vars.variables ?? new Dictionary<string, string>())
                        record.variables[k] = v;
                    record.variableCommands.Add(vars);
                    // The set only grows: if pose=a selects node 1 and a later pose=b node 2, both
                    // ids stay and neither node is pruned.
                    CollectResources(resources, record.nodeIds, record.description, record.variables);
                    break;
                }
            }
        }
        return result;
    }

    public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        PrepareObjects(commands, resources);
        CollectParticles(commands, resources);
    }

    /// <summary>
    /// Section start: keeps the objects the state needs with only the nodes it may show, drops the others,
    /// makes hidden instances for new ids and resets the camera. Repeatable.
    /// </summary>
    public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        if (_layerDescriptions is null || _descriptions is null || _camera is null)
            return;
        _objects ??= new OrderedDictionary<string, ObjectInstance>(StringComparer.Ordinal);
        foreach (var layer in _layers)
        {
            layer.colour = layer.colourStart = Platform.Rendering.Color.White;
            layer.saturation = layer.saturationStart = 1f;
            ApplyLayerColor(layer);
        }
        var prepared = PrepareObjects(commands, null) ?? new Dictionary<string, PrepareObject>();
        // The keys are copied because the loop removes entries from the table.
        foreach (var id in _objects.Keys.ToArray())
        {
            var o = _objects[id];
            if (!prepared.TryGetValue(id, out var record))
            {
                o.Destroy();
                _objects.Remove(id);
                continue;
            }
            o.Show(false);
            o.root.Prune(record.nodeIds);
            o.DestroyImposter();
        }
        // New ids go to the end and kept ones hold their place: a table of A, B with records C, B
        // becomes B, C.
        foreach (var (id, record) in prepared)
        {
            if (!_objects.TryGetValue(id, out var o))
            {
                o = new ObjectInstance(id, _camera);
                o.Show(false);
                _objects[id] = o;
            }
            o.variableCommands = record.variableCommands;
        }
        UpdateDrawOrder();
        _cameraRecord = NewCameraRecord();
        SetCamera(System.Numerics.Vector2.Zero, 1f);
    }
}
