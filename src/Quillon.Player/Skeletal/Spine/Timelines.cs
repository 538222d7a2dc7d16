using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>What a timeline keys, so a mix can tell which properties the next animation takes over.</summary>
public enum PropertyKind
{
    Rotate = 1,
    X,
    Y,
    ScaleX,
    ScaleY,
    ShearX,
    ShearY,
    Attachment,
    Color,
    DarkColor,
    Deform,
    DrawOrder,
    Event,
}

/// <summary>A fired event: its data, the animation time of its key and its values.</summary>
public sealed class Event(EventData data, float time)
{
    public EventData Data { get; } = data;
    public float Time { get; } = time;
    public int Int = data.Int;
    public float Float = data.Float;
    public string? String = data.String;

    public override string ToString() => Data.Name;
}

/// <summary>How one application of a timeline goes.</summary>
public struct ApplyContext
{
    /// <summary>Weight of the keyed values against what the skeleton holds now.</summary>
    public float Alpha;

    /// <summary>Set while an animation is being mixed out: attachment and draw order keys are not applied.</summary>
    public bool MixingOut;

    /// <summary>Properties the next animation keys: while mixing out those are applied fully.</summary>
    public HashSet<long>? Held;

    public float AlphaFor(long property) => Held is not null && Held.Contains(property) ? 1f : Alpha;
}

public abstract class Timeline
{
    public abstract float Duration { get; }

    /// <summary>The properties this timeline keys.</summary>
    public abstract IEnumerable<long> Properties { get; }

    public static long Property(PropertyKind kind, int index, int sub = 0) => ((long)kind << 48) | ((long)index << 24) | (uint)sub;

    /// <summary>Poses the skeleton at time; events keyed in (lastTime, time] are added to events.</summary>
    public abstract void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context);

    protected static float Mix(float current, float target, float alpha) => alpha >= 1f ? target : current + (target - current) * alpha;
}

/// <summary>One or two values of a bone: added to the setup value (turn, move, shear) or multiplying it (scale).</summary>
public sealed class BoneTimeline : Timeline
{
    public BoneTimeline(int bone, CurveFrames frames, params PropertyKind[] targets)
    {
        BoneIndex = bone;
        Frames = frames;
        Targets = targets;
    }

    public int BoneIndex { get; }
    public CurveFrames Frames { get; }
    public PropertyKind[] Targets { get; }

    public override float Duration => Frames.FrameCount == 0 ? 0 : Frames.Times[^1];

    public override IEnumerable<long> Properties => Targets.Select(t => Property(t, BoneIndex));

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context)
    {
        var frame = Frames.FrameAt(time);
        if (frame < 0)
            return;
        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        for (var v = 0; v < Targets.Length; v++)
        {
            var value = Frames.Evaluate(frame, v, time);
            var kind = Targets[v];
            var alpha = context.AlphaFor(Property(kind, BoneIndex));
            switch (kind)
            {
                case PropertyKind.Rotate:
                {
                    var target = setup.Rotation + value;
                    if (alpha >= 1f)
                        bone.Rotation = target;
                    else
                    {
                        // Mixing turns the short way round.
                        var diff = target - bone.Rotation;
                        diff -= MathF.Floor(diff / 360f + 0.5f) * 360f;
                        bone.Rotation += diff * alpha;
                    }
                    break;
                }
                case PropertyKind.X: bone.X = Mix(bone.X, setup.X + value, alpha); break;
                case PropertyKind.Y: bone.Y = Mix(bone.Y, setup.Y + value, alpha); break;
                case PropertyKind.ScaleX: bone.ScaleX = Mix(bone.ScaleX, setup.ScaleX * value, alpha); break;
                case PropertyKind.ScaleY: bone.ScaleY = Mix(bone.ScaleY, setup.ScaleY * value, alpha); break;
                case PropertyKind.ShearX: bone.ShearX = Mix(bone.ShearX, setup.ShearX + value, alpha); break;
                case PropertyKind.ShearY: bone.ShearY = Mix(bone.ShearY, setup.ShearY + value, alpha); break;
            }
        }
    }
}

/// <summary>Channels a slot colour timeline keys, in the order of its values.</summary>
public enum ColorChannel
{
    R,
    G,
    B,
    A,
    DarkR,
    DarkG,
    DarkB,
}

/// <summary>The slot's colour (and dark colour of two-colour tinting), channel by channel.</summary>
public sealed class SlotColorTimeline : Timeline
{
    public SlotColorTimeline(int slot, CurveFrames frames, ColorChannel[] channels)
    {
        SlotIndex = slot;
        Frames = frames;
        Channels = channels;
        HasDark = channels.Any(c => c >= ColorChannel.DarkR);
    }

    /// <summary>True when the timeline keys the dark colour of two-colour tinting.</summary>
    public bool HasDark { get; }

    public int SlotIndex { get; }
    public CurveFrames Frames { get; }
    public ColorChannel[] Channels { get; }

    public override float Duration => Frames.FrameCount == 0 ? 0 : Frames.Times[^1];

    public override IEnumerable<long> Properties
    {
        get
        {
            yield return Property(PropertyKind.Color, SlotIndex);
            if (HasDark)
                yield return Property(PropertyKind.DarkColor, SlotIndex);
        }
    }

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context)
    {
        var frame = Frames.FrameAt(time);
        if (frame < 0)
            return;
        var slot = skeleton.Slots[SlotIndex];
        var alpha = context.AlphaFor(Property(PropertyKind.Color, SlotIndex));
        var light = slot.Color;
        var dark = slot.DarkColor ?? Color.Black;
        float r = light.R, g = light.G, b = light.B, a = light.A, dr = dark.R, dg = dark.G, db = dark.B;
        for (var v = 0; v < Channels.Length; v++)
        {
            var x = Frames.Evaluate(frame, v, time);
            switch (Channels[v])
            {
                case ColorChannel.R: r = Mix(r, x, alpha); break;
                case ColorChannel.G: g = Mix(g, x, alpha); break;
                case ColorChannel.B: b = Mix(b, x, alpha); break;
                case ColorChannel.A: a = Mix(a, x, alpha); break;
                case ColorChannel.DarkR: dr = Mix(dr, x, alpha); break;
                case ColorChannel.DarkG: dg = Mix(dg, x, alpha); break;
                case ColorChannel.DarkB: db = Mix(db, x, alpha); break;
            }
        }
        slot.Color = new Color(r, g, b, a);
        if (HasDark)
            slot.DarkColor = new Color(dr, dg, db, 1);
    }
}

/// <summary>Which attachment a slot shows, by name; none empties it.</summary>
public sealed class AttachmentTimeline(int slot, float[] times, string?[] names) : Timeline
{
    public int SlotIndex { get; } = slot;
    public float[] Times { get; } = times;
    public string?[] Names { get; } = names;

    public override float Duration => Times.Length == 0 ? 0 : Times[^1];

    public override IEnumerable<long> Properties => [Property(PropertyKind.Attachment, SlotIndex)];

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context)
    {
        if (context.MixingOut || Times.Length == 0 || time < Times[0])
            return;
        var frame = Array.BinarySearch(Times, time);
        if (frame < 0)
            frame = ~frame - 1;
        skeleton.Slots[SlotIndex].SetAttachment(Names[frame]);
    }
}

/// <summary>Offsets of a mesh's vertices from their setup positions.</summary>
public sealed class DeformTimeline(int slot, VertexAttachment attachment, CurveFrames frames, float[][] offsets) : Timeline
{
    public int SlotIndex { get; } = slot;
    public VertexAttachment Attachment { get; } = attachment;
    public CurveFrames Frames { get; } = frames;

    /// <summary>Per key, the full offset array (x, y per deformed entry).</summary>
    public float[][] Offsets { get; } = offsets;

    public override float Duration => Frames.FrameCount == 0 ? 0 : Frames.Times[^1];

    public override IEnumerable<long> Properties => [Property(PropertyKind.Deform, SlotIndex, Attachment.Id)];

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context)
    {
        var slot = skeleton.Slots[SlotIndex];
        if (slot.Attachment is not VertexAttachment va || va.TimelineAttachment != Attachment)
            return;
        var frame = Frames.FrameAt(time);
        if (frame < 0)
            return;
        var alpha = context.AlphaFor(Property(PropertyKind.Deform, SlotIndex, Attachment.Id));
        var from = Offsets[frame];
        var to = frame + 1 < Offsets.Length ? Offsets[frame + 1] : from;
        var p = Frames.Percent(frame, time);
        var deform = slot.Deform;
        var n = from.Length;
        if (deform.Count != n)
        {
            deform.Clear();
            for (var i = 0; i < n; i++)
                deform.Add(0);
        }
        for (var i = 0; i < n; i++)
        {
            var target = from[i] + (to[i] - from[i]) * p;
            deform[i] = Mix(deform[i], target, alpha);
        }
    }
}

/// <summary>The order slots are drawn in; a key without order restores the setup order.</summary>
public sealed class DrawOrderTimeline(float[] times, int[]?[] orders) : Timeline
{
    public float[] Times { get; } = times;

    /// <summary>Per key, slot index by draw position, or none for the setup order.</summary>
    public int[]?[] Orders { get; } = orders;

    public override float Duration => Times.Length == 0 ? 0 : Times[^1];

    public override IEnumerable<long> Properties => [Property(PropertyKind.DrawOrder, 0)];

    public override void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context)
    {
        if (context.MixingOut || Times.Length == 0 || time < Times[0])
            return;
        var frame = Array.BinarySearch(Times, time);
        if (frame < 0)
            frame = ~frame - 1;
        var order = Orders[frame];
        var drawOrder = skeleton.DrawOrder;
        drawOrder.Clear();
        if (order is null)
            drawOrder.AddRange(skeleton.Slots);
        else
        {
            foreach (var i in order)
                drawOrder.Add(skeleton.Slots[i]);
        }
    }
}

/// <summary>Events keyed at times; fired when the play head passes them.</summary>
public sealed class EventTimeline(float[] times, Event[] events) : Timeline
{
    public float[] Times { get; } = times;
    public Event[] Events { get; } = events;

    public override float Duration => Times.Length == 0 ? 0 : Times[^1];

    public override IEnumerable<long> Properties => [Property(PropertyKind.Event, 0)];

    /// <summary>Fires the keys in (lastTime, time]; a key at 0 fires when the play starts (lastTime below 0).</summary>
    public override void Apply(Skeleton skeleton, float lastTime, float time, List<Event>? events, in ApplyContext context)
    {
        if (events is null || context.MixingOut)
            return;
        for (var i = 0; i < Times.Length; i++)
        {
            if (Times[i] > lastTime && Times[i] <= time)
                events.Add(Events[i]);
        }
    }
}
