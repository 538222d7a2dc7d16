/*
 * Turns scene commands into timeline events and interpolations, and holds many of the callbacks
 * that carry them out. The callbacks here look up objects and layers when they run, not when they
 * are scheduled, and skip what they do not find. Timed moves and fades share one pattern: each
 * step blends from a start record (an object's position, colourStart and saturationStart, or
 * _cameraRecord) that the steps leave alone, and a closing event at start plus duration sets that
 * record to the target. Moves and colour changes no longer than InstantTime set the visible state
 * and the record together.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player;

public partial class Scene2D
{
    // A timed scene command this short acts at once.
    private const float InstantTime = 0.001f;

    // Follow-type interpolations run after all other work of a step: object follows, then camera follows and
    // object-targeted camera moves, then the shake on top of the camera's final place.
    private const int FollowObjectOrder = 1;
    private const int CameraFollowOrder = 16;
    private const int ShakeOrder = 17;

    /// <summary>Schedules one scene command on the timeline; false for other commands or when no scene data is installed.</summary>
    public bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        // Kept even when the answer is false: SetNodeProperty rebuilds objects outside a command
        // and passes these resources on.
        _lastResources = resources;
        if (_layerDescriptions is null || _descriptions is null)
            return false;
        var id = command.id;
        var start = command.startTime;
        switch (command)
        {
            case S.AddObject c:
                animator.AddEvent(id, c.condition, start, _ => AddObjectEvent(c, resources));
                return true;
            case S.RemoveObject c:
                // Removal only calls Show(false); this event takes no entry out of the object
                // table.
                animator.AddEvent(id, start, _ => GetObject(c.objectID)?.Show(false));
                return true;
            case S.MoveObject c:
                ScheduleMoveObject(animator, c);
                return true;
            case S.FollowObject c:
                // The progress is ignored: the object snaps to its target on each call and the
                // record goes with it, so a later move starts where the follow ended.
                animator.AddLerp(id, start, c.time, _ =>
                {
                    if (GetObject(c.objectID) is not { } o)
                        return;
                    var target = ResolveObjectTarget(c.targetID, c.anchor);
                    PlaceObject(o, target.x, target.y, target.scale);
                    o.position = target;
                }, FollowObjectOrder);
                return true;
            case S.AnimateObject c:
                if (c.time <= InstantTime)
                    animator.AddEvent(id, start, _ => GetObject(c.objectID)?.root.Animate(c.animation ?? "", -1f));
                else
                    animator.AddLerp(id, start, c.time, t => GetObject(c.objectID)?.root.Animate(c.animation ?? "", t));
                return true;
            case S.SetObjectVars c:
                animator.AddEvent(id, start, _ => SetObjectVarsEvent(c, resources));
                return true;
            case S.SetObjectColor c:
                ScheduleObjectColor(animator, c);
                return true;
            case S.FlipObject c:
                // A toggle, not a set: two of these commands bring the object back to its first
                // state.
                animator.AddEvent(id, start, _ =>
                {
                    if (GetObject(c.objectID) is { } o)
                        o.root.Flip = !o.root.Flip;
                });
                return true;
            case S.PushObjectFront c:
                animator.AddEvent(id, start, _ =>
                {
                    if (GetObject(c.objectID) is not { } o)
                        return;
                    // With five objects in the table the order becomes 5, one past a 0 to 4
                    // numbering. UpdateDrawOrder comes second because it has to see the new value.
                    o.drawOrder = _objects!.Count;
                    UpdateDrawOrder();
                });
                return true;
            case S.ObjectTransition c:
                ScheduleObjectTransition(animator, c);
                return true;
            case S.SetObjectClickable c:
                animator.AddEvent(id, start, _ =>
                {
                    // OnInput jumps to this id on a hit and then clears it, so one command allows
                    // one tap; null makes the object ignore taps.
                    if (GetObject(c.objectID) is { } o)
                        o.clickableNextId = c.nextID;
                });
                return true;
            case S.MoveCamera c:
                ScheduleMoveCamera(animator, c);
                return true;
            case S.CameraFollow c:
                // As with following objects, there is no blending, and the record is kept current
                // so that a later camera move starts from here.
                animator.AddLerp(id, start, c.time, _ =>
                {
                    var target = ResolveCameraTarget(c.targetID, c.anchor);
                    SetCamera(new Vector2(target.x, target.y), target.scale);
                    _cameraRecord = target;
                }, CameraFollowOrder);
                return true;
            case S.ShakeCamera c:
            {
                // The strength is a magnitude: a negative one shakes both ways too.
                var ax = MathF.Abs(c.amountX);
                var ay = MathF.Abs(c.amountY);
                animator.AddLerp(id, start, c.time, t =>
                {
                    // The range shrinks as time passes: with an amount of 10, t = 0.25 gives an
                    // offset between -7.5 and 7.5, and t = 1 gives none, which leaves the camera
                    // at its own place.
                    var rx = Random.Range(-ax, ax);
                    var ry = Random.Range(-ay, ay);
                    _camera?.Shake(c.layers, new Vector2((1 - t) * rx, (1 - t) * ry));
                }, ShakeOrder);
                return true;
            }
            case S.CameraColor c:
                ScheduleCameraColor(animator, c);
                return true;
            case S.Particles c:
            {
                // Made once, so an event that fires again finds its object and adds nothing.
                var objectId = "particle_" + Guid.NewGuid().ToString("D");
                animator.AddEvent(id, start, _ => ParticlesEvent(c, objectId, resources));
                return true;
            }
            case S.Video c:
            {
                var objectId = "video_" + Guid.NewGuid().ToString("D");
                animator.AddEvent(id, start, _ => VideoEvent(c, objectId, resources));
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Changes only what is shown. The object's position record is left to the caller, because a
    /// running move must not disturb its own starting point.
    /// </summary>
    private void PlaceObject(ObjectInstance o, float x, float y, float scale)
    {
        o.root.Position = new Vector2(x, y);
        o.root.Scale = scale;
    }

    private void ScheduleMoveObject(Animator animator, S.MoveObject c)
    {
        if (c.time <= InstantTime)
        {
            animator.AddEvent(c.id, c.startTime, _ =>
            {
                if (GetObject(c.objectID) is not { } o)
                    return;
                var target = ResolveObjectTarget(c);
                PlaceObject(o, target.x, target.y, target.scale);
                o.position = target;
            });
            return;
        }
        animator.AddLerp(c.id, c.startTime, c.time, c.easing, t =>
        {
            if (GetObject(c.objectID) is not { } o)
                return;
            // Resolved again on each step, so a target that changes during the move is still met
            // at t = 1.
            var target = ResolveObjectTarget(c);
            // Stays fixed for the whole move. Were the blended place written back to it, each step
            // would start from the last one and the motion would compound. From x = 100 to 300, t
            // = 0.25 gives 150.
            var from = o.position;
            PlaceObject(o, from.x + (target.x - from.x) * t, from.y + (target.y - from.y) * t, from.scale + (target.scale - from.scale) * t);
        });
        // Places nothing; it only makes the target the start of the next move. Without it that
        // move would jump back to where this one began.
        animator.AddEvent(null, c.startTime + c.time, _ =>
        {
            if (GetObject(c.objectID) is { } o)
                o.position = ResolveObjectTarget(c);
        });
    }

    /// <summary>
    /// Same scheme as for objects, with _cameraRecord as the fixed start and the closing event
    /// moving it to the target.
    /// </summary>
    private void ScheduleMoveCamera(Animator animator, S.MoveCamera c)
    {
        if (c.time <= InstantTime)
        {
            animator.AddEvent(c.id, c.startTime, _ =>
            {
                var target = ResolveCameraTarget(c);
                SetCamera(new Vector2(target.x, target.y), target.scale);
                _cameraRecord = target;
            });
            return;
        }
        // A move aimed at an object has to wait until objects have been placed in the same step,
        // or it would use their previous place.
        var order = c is S.MoveCameraID ? CameraFollowOrder : 0;
        animator.AddLerp(c.id, c.startTime, c.time, c.easing, t =>
        {
            var target = ResolveCameraTarget(c);
            var from = _cameraRecord;
            LerpCamera(new Vector2(from.x, from.y), from.scale, new Vector2(target.x, target.y), target.scale, t);
        }, order);
        animator.AddEvent(null, c.startTime + c.time, _ => _cameraRecord = ResolveCameraTarget(c));
    }

    private void ScheduleObjectColor(Animator animator, S.SetObjectColor c)
    {
        // Alpha is fixed at 1, so the command carries a tint and a saturation but no opacity.
        var to = new Color(c.r, c.g, c.b, 1f);
        if (c.time <= InstantTime)
        {
            animator.AddEvent(c.id, c.startTime, _ =>
            {
                if (GetObject(c.objectID) is not { } o)
                    return;
                // Current and start values change together, so a later fade begins from this
                // colour and not from an older one.
                o.colour = o.colourStart = to;
                o.saturation = o.saturationStart = c.saturation;
                ApplyObjectColors(o);
            });
            return;
        }
        animator.AddLerp(c.id, c.startTime, c.time, t =>
        {
            if (GetObject(c.objectID) is not { } o)
                return;
            // Keeps the fade between its two ends; the moves above use t unclamped, so an easing
            // that overshoots carries through there.
            t = Math.Clamp(t, 0f, 1f);
            o.colour = Color.Lerp(o.colourStart, to, t);
            // From saturation 1 to 0, t = 0.25 gives 0.75.
            o.saturation = o.saturationStart + (c.saturation - o.saturationStart) * t;
            ApplyObjectColors(o);
        });
        animator.AddEvent(null, c.startTime + c.time, _ =>
        {
            if (GetObject(c.objectID) is not { } o)
                return;
            o.colourStart = to;
            o.saturationStart = c.saturation;
        });
    }

    /// <summary>
    /// Tints layers rather than the camera: each named layer keeps its own start values, so layers
    /// with different colours fade from their own to the common target.
    /// </summary>
    private void ScheduleCameraColor(Animator animator, S.CameraColor c)
    {
        var to = new Color(c.r, c.g, c.b, 1f);
        if (c.time <= InstantTime)
        {
            animator.AddEvent(c.id, c.startTime, _ =>
            {
                foreach (var layer in NamedLayers(c.layers))
                {
                    layer.colour = layer.colourStart = to;
                    layer.saturation = layer.saturationStart = c.saturation;
                    ApplyLayerColor(layer);
                }
            });
            return;
        }
        animator.AddLerp(c.id, c.startTime, c.time, t =>
        {
            t = Math.Clamp(t, 0f, 1f);
            foreach (var layer in NamedLayers(c.layers))
            {
                layer.colour = Color.Lerp(layer.colourStart, to, t);
                layer.saturation = layer.saturationStart + (c.saturation - layer.saturationStart) * t;
                ApplyLayerColor(layer);
            }
        });
        animator.AddEvent(null, c.startTime + c.time, _ =>
        {
            foreach (var layer in NamedLayers(c.layers))
            {
                layer.colourStart = to;
                layer.saturationStart = c.saturation;
            }
        });
    }

    /// <summary>
    /// A null list yields nothing and unknown names are skipped. A name listed twice does no harm
    /// to a fade, since each step sets values from the start record instead of adding to them.
    /// </summary>
    private IEnumerable<Layer> NamedLayers(List<string>? names)
    {
        if (names is null)
            yield break;
        foreach (var name in names)
        {
            if (GetLayer(name) is { } layer)
                yield return layer;
        }
    }

    private void AddObjectEvent(S.AddObject c, IResourcesListR resources)
    {
        if (GetObject(c.objectID) is not { } o)
            return;
        // An unknown id gets a new placeholder description on each call, so the reference check
        // below fails and the object is torn down again even if the same id is re-added.
        var description = GetDescription(c.descriptionID) ?? (NodeDescription)new MissingNodeDescription(c.descriptionID);
        // With the same description the existing root is kept and only reset; a different one
        // needs the old content destroyed before the description is replaced.
        if (!ReferenceEquals(o.description, description))
        {
            o.Destroy();
            o.description = description;
        }
        o.root.SetVisible(true);
        o.root.Reset();
        o.position = ObjectInstance.NewPosition();
        o.drawOrder = _objects!.Count;
        UpdateDrawOrder();

        // Emptied before building, so values from an earlier use of the object cannot choose what
        // is built.
        o.variables.Clear();
        BuildNode(resources, o.description, o.root, o.variables);
        UpdateZORder(o.root, _objectZSpacing);

        o.colour = o.colourStart = Color.White;
        o.saturation = o.saturationStart = 1f;
        // Comes after the build, so that the nodes just made get the white tint too.
        ApplyObjectColors(o);
        o.root.SetVariables(o.variables);
        // A tap target set before the object was added again does not carry over.
        o.clickableNextId = null;
    }

    private void SetObjectVarsEvent(S.SetObjectVars c, IResourcesListR resources)
    {
        if (GetObject(c.objectID) is not { } o)
            return;
        // Merges into the present variables: keys not named keep their values. A null set changes
        // none, yet the object is still rebuilt.
        foreach (var (k, v) in c.variables ?? new Dictionary<string, string>())
            o.variables[k] = v;
        RebuildObject(o, resources);
    }

    /// <summary>
    /// Also called by SetNodeProperty, where resources may be null. Position, draw order and tap
    /// target stay as they are; depth order and tint are applied again after the build because it
    /// may have changed the nodes.
    /// </summary>
    private void RebuildObject(ObjectInstance o, IResourcesListR? resources)
    {
        o.root.SetVariables(o.variables);
        BuildNode(resources, o.description, o.root, o.variables);
        UpdateZORder(o.root, _objectZSpacing);
        ApplyObjectColors(o);
    }
}
